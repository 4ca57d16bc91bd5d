using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;
using Brindlecrest.Engine.Resources;

namespace Brindlecrest.Client.Map;

/// <summary>
/// One info cloud: a speech bubble with a text, an arrow at the element it is attached to, an optional gold
/// button and a lifetime. While it exists, a tap on the element's button performs the cloud's action.
/// </summary>
public sealed class CloudItem : Component
{
    public const string Pulse = "PULSUJE";
    public const string Blink = "MIGANIE";
    public const float DefaultLifetime = 5f;

    private Text _descText = null!;
    private Button _cashBtn = null!;
    private Text _goldText = null!;
    private Image _image = null!;
    private Direction _direction;
    // The side actually drawn: a cloud asked to hang above a place near the top of the screen hangs below it.
    private Direction _side;
    private Action<CloudItem>? _action;
    private float _timer = DefaultLifetime;
    private Button? _tiedButton;
    private Toggle? _tiedToggle;
    private bool _prepared;

    /// <summary>The element the cloud is attached to.</summary>
    [NotCloned]
    public Node? parentTransform { get; private set; }

    /// <summary>The element's picture, which the blink animation tints.</summary>
    [NotCloned]
    public Image? element { get; private set; }

    /// <summary>World offset from the element's position; worked out each frame and used in the next.</summary>
    [NotCloned]
    public Vector3 offset { get; private set; }

    [NotCloned]
    public Sequence? mySequence { get; private set; }

    [NotCloned]
    private Action? _restore;

    public string Text => _prepared ? _descText.Value : "";

    public Direction Direction => _direction;

    public float Timer => _timer;

    public bool HasCashButton => _prepared && _cashBtn.Node.ActiveSelf;

    public string GoldText => _prepared ? _goldText.Value : "";

    protected override void OnCreate()
    {
        Prepare();
        // A cloud that is not attached yet (the template, or a fresh copy) stays out of sight.
        if (parentTransform == null)
            Node.SetActive(false);
    }

    protected override void OnDestroy() => Untie();

    // A cloud is a copy of the template made at run time: its parts are found once, whether it first came alive
    // or was set while still switched off.
    private void Prepare()
    {
        if (_prepared)
            return;
        _image = Node.Require<Image>();
        _descText = Node.Require<Text>(CloudInfoScreenLayout.DescText);
        _cashBtn = Node.Require<Button>(CloudInfoScreenLayout.CashBtn);
        _goldText = Node.Require<Text>(CloudInfoScreenLayout.CashBtn + "/" + CloudInfoScreenLayout.CashText);
        _cashBtn.OnClick.AddListener(OnCash);
        _prepared = true;
    }

    /// <summary>
    /// Attaches the cloud as <paramref name="cloud"/> says. Shown again on the element it is already on, it takes the
    /// new text, side and action, and keeps its lifetime, button and animation.
    /// </summary>
    public void Set(CloudOptions cloud)
    {
        Prepare();
        var parentObject = cloud.Parent;
        _action = cloud.Action;
        _direction = cloud.Direction;
        _descText.Value = cloud.Text;
        if (parentTransform == parentObject)
            return;

        mySequence = Tweens.Sequence();
        _timer = cloud.Timer;
        _goldText.Value = cloud.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _cashBtn.Node.SetActive(cloud.Value != -1);
        DrawSide(cloud.Direction);

        Untie();
        parentTransform = parentObject;
        Node.SetParent(parentObject);
        if (parentObject.GetComponent<Button>() is { } button)
        {
            // A listener added while a tap is being handled is not called for that tap: the tie starts with the next one.
            button.OnClick.AddListener(OnTargetTap);
            _tiedButton = button;
        }
        else if (parentObject.GetComponent<Toggle>() is { } toggle)
        {
            // A switch is tapped to turn it on: ticking it is the tap; unticking, or code resetting it, is not.
            toggle.OnValueChanged.AddListener(OnTargetSwitch);
            _tiedToggle = toggle;
        }
        element = parentObject.GetComponent<Image>();
        Node.LocalScale = Vector3.One;
        Node.SetActive(parentObject.ActiveInHierarchy);
        if (cloud.ChangeSibling)
            parentObject.SetAsLastSibling();
        SetAnimation(cloud.Animation);
    }

    /// <summary>The side the bubble hangs on now (its arrow points the other way).</summary>
    public Direction Side => _side;

    private void DrawSide(Direction side)
    {
        _side = side;
        _image.Picture = Resources.Picture("CloudInfo/" + side);
        CloudInfoScreenLayout.FitBubble(Node, side);
    }

    // Over a map place the cloud is drawn with the map, under the whole interface: when there is no room above
    // the place below the top bar, it hangs beneath the place instead.
    private void KeepClearOfTopBar(Node target)
    {
        if (_direction != Direction.Down || Node.Scene is not { } scene || target.Root == scene.UiRoot)
            return;
        float topBar = TopBarScreen.HasInstance && TopBarScreen.Instance.Node.ActiveInHierarchy
            ? scene.ScreenRect(TopBarScreen.Instance.Node).YMax
            : 0;
        float aboveTop = scene.ScreenRect(target).YMin - scene.ScreenRect(Node).Height;
        var side = aboveTop < topBar ? Direction.Up : Direction.Down;
        if (side != _side)
            DrawSide(side);
    }

    public void SetAnimation(string? name)
    {
        var sequence = mySequence ??= Tweens.Sequence();
        if (parentTransform is { } target)
        {
            if (name == Pulse)
            {
                _restore = () => target.LocalScale = Vector3.One;
                sequence.Append(target.TweenScale(0.75f, 1f)).Append(target.TweenScale(1f, 1f)).SetLoops(6);
            }
            else if (name == Blink && element is { } picture)
            {
                _restore = () => picture.Color = Color.White;
                sequence.Append(picture.TweenColor(Color.Gray, 1f)).Append(picture.TweenColor(Color.White, 1f)).SetLoops(6);
            }
        }
    }

    /// <summary>The gold button: the action, then the cloud goes.</summary>
    public void OnCash()
    {
        _action?.Invoke(this);
        Hide();
    }

    public void Hide()
    {
        if (parentTransform is { } target)
            Tweens.Kill(target);
        // Stopped half way, a pulse would leave the place shrunk (its name too small to read) and a blink would
        // leave it grey: the target gets back the look the animation returns to.
        _restore?.Invoke();
        _restore = null;
        mySequence?.Kill();
        Untie();
        Node.Destroy(Node);
    }

    protected override void Update(float dt)
    {
        if (_timer > -1)
        {
            _timer -= dt;
            if (_timer < 0)
            {
                Hide();
                _timer = DefaultLifetime;
                return;
            }
        }
        if (parentTransform is not { IsDestroyed: false } target)
            return;
        KeepReadable(target);
        KeepClearOfTopBar(target);
        Node.Position = CentreOf(target) + offset;
        var size = Node.Rect.Size * new Vector2(Node.LossyScale.X, Node.LossyScale.Y);
        offset = _side switch
        {
            Direction.Up => new Vector3(0, -size.Y / 2, 0),
            Direction.Down => new Vector3(0, size.Y / 2, 0),
            Direction.Right => new Vector3(-size.X / 2, 0, 0),
            Direction.Left => new Vector3(size.X / 2, 0, 0),
            _ => Vector3.Zero,
        };
    }

    private void OnTargetTap() => _action?.Invoke(this);

    // The middle of the element as drawn: a slot or button laid out from a corner has its pivot there, not in the middle.
    private static Vector3 CentreOf(Node target)
    {
        var position = target.Position;
        if (!target.HasRect)
            return position;
        var centre = target.TransformPoint(target.Rect.Rect.Center);
        return new Vector3(centre, position.Z);
    }

    private void OnTargetSwitch(bool on)
    {
        if (on)
            OnTargetTap();
    }

    // A cloud on a place of the map keeps the size it has in the UI on screen, whatever the zoom, so that its
    // text stays readable; in the UI its scale stays 1.
    private void KeepReadable(Node target)
    {
        if (Node.Scene is not { } scene || target.Root == scene.UiRoot)
            return;
        var toScreen = scene.LocalToScreen(target);
        float perUnit = new Vector2(toScreen.M11, toScreen.M12).Length();
        if (perUnit > 0)
        {
            float scale = scene.UiScale / perUnit;
            Node.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    private void Untie()
    {
        _tiedButton?.OnClick.RemoveListener(OnTargetTap);
        _tiedButton = null;
        _tiedToggle?.OnValueChanged.RemoveListener(OnTargetSwitch);
        _tiedToggle = null;
    }
}
