using System.Runtime.CompilerServices;
using Brindlecrest.Client.Account;
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Map;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Progression;

/// <summary>
/// Leads the player with info clouds, stage by stage: each frame it offers one stage of the current number within
/// the player's level window; a tap on the element a cloud points at moves on to the next number.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    public const string StageKey = "tutorialStage";

    // One registry per scene, apart from the manager: the map's elements are switched on before the managers are.
    private static readonly ConditionalWeakTable<Scene, Dictionary<string, Node>> Registries = new();

    public List<TutorialStage> tutorials = [];

    public List<TutorialStage> activeTutorials = [];

    private int _tutorialStage = 1;

    // The clouds this manager put up with their stage numbers, latest last; a cloud gone is dropped when asked.
    private readonly List<(CloudItem Cloud, int Stage)> _clouds = [];

    // Undoes the listeners SetTutorial put on the stages' elements.
    private readonly List<Action> _untie = [];

    /// <summary>The target registry of this scene: tag to element.</summary>
    public IReadOnlyDictionary<string, Node> tags => RegistryOf(Node.Scene);

    /// <summary>The current stage number.</summary>
    public int Stage => _tutorialStage;

    /// <summary>The elements the tutorial's clouds point at now, on screen: the latest cloud first.</summary>
    public IReadOnlyList<Node> PointedAt
    {
        get
        {
            _clouds.RemoveAll(c => c.Cloud.IsDestroyed || c.Cloud.parentTransform is not { IsDestroyed: false });
            return [.. _clouds.Select(c => c.Cloud).Where(c => c.Node.ActiveInHierarchy && c.parentTransform!.ActiveInHierarchy)
                .Select(c => c.parentTransform!).Reverse()];
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _tutorialStage = Services.Platform.Preferences.GetInt(StageKey, 1);
    }

    /// <summary>Registers <paramref name="target"/> under <paramref name="tag"/>, in place of any earlier one.</summary>
    public static void AddTag(string tag, Node target) => RegistryOf(target.Scene)[tag] = target;

    private static Dictionary<string, Node> RegistryOf(Scene? scene) =>
        scene == null ? [] : Registries.GetOrCreateValue(scene);

    /// <summary>Takes the stages of a login; their targets are looked up now, and only now.</summary>
    public void SetTutorial(List<TutorialStage>? stages)
    {
        foreach (var untie in _untie)
            untie();
        _untie.Clear();
        tutorials = stages ?? [];
        foreach (var stage in tutorials)
        {
            if (stage.tag != null && tags.TryGetValue(stage.tag, out var target))
            {
                stage.target = target;
                TieAhead(stage, target);
            }
        }
    }

    // A tap on a stage's element counts even while that stage's cloud is not up yet (see MovedAhead).
    private void TieAhead(TutorialStage stage, Node target)
    {
        if (target.GetComponent<Button>() is { } button)
        {
            Action tap = () => MovedAhead(stage);
            button.OnClick.AddListener(tap);
            _untie.Add(() => button.OnClick.RemoveListener(tap));
        }
        else if (target.GetComponent<Toggle>() is { } toggle)
        {
            Action<bool> tick = on =>
            {
                if (on)
                    MovedAhead(stage);
            };
            toggle.OnValueChanged.AddListener(tick);
            _untie.Add(() => toggle.OnValueChanged.RemoveListener(tick));
        }
    }

    /// <summary>
    /// The player did a later step of the level's lesson on the screen the current step is on (packed before ticking
    /// every slot): the lesson goes on after that step, rather than wait for a step the screen no longer offers. A
    /// later step on another screen (the shop while the city is open) skips nothing, and neither does one on the map,
    /// where every place is at hand from the start (the shop tapped before the first auction).
    /// </summary>
    private void MovedAhead(TutorialStage stage)
    {
        if (stage.stage <= _tutorialStage || !Offered(stage, UserManager.Instance.GetPocket()?.level ?? 0))
            return;
        var screen = ScreenOf(stage.target!);
        if (screen.Parent?.Name != TutorialItem.ScreensRoot
            || !tutorials.Any(s => s.stage == _tutorialStage && s.target is { IsDestroyed: false } t && ScreenOf(t) == screen))
            return;
        SetStage(stage.stage + 1);
        foreach (var (cloud, _) in _clouds.Where(c => c.Stage <= stage.stage).ToList())
        {
            if (!cloud.IsDestroyed)
                cloud.Hide();
        }
        activeTutorials.Clear();
    }

    private static bool Offered(TutorialStage stage, int level) =>
        stage.active != 0 && stage.to_level <= level && level <= stage.from_level;

    // The screen an element belongs to: the child of the interface's root it sits in, or its own root (the map).
    private static Node ScreenOf(Node node)
    {
        while (node.Parent is { } parent && parent.Parent != null && parent.Name != TutorialItem.ScreensRoot)
            node = parent;
        return node;
    }

    /// <summary>Back to the first stage, for a new level or a new account; the hints on show belong to the old one.</summary>
    public void Reset()
    {
        SetStage(1);
        foreach (var (cloud, _) in _clouds)
        {
            if (!cloud.IsDestroyed)
                cloud.Hide();
        }
        _clouds.Clear();
        activeTutorials.Clear();
    }

    private void SetStage(int stage)
    {
        _tutorialStage = stage;
        Services.Platform.Preferences.SetInt(StageKey, stage);
    }

    protected override void Update(float dt)
    {
        if (!CloudInfoScreen.HasInstance || !SplashScreen.HasInstance || SplashScreen.Instance.Node.ActiveInHierarchy)
            return;
        int level = UserManager.Instance.GetPocket()?.level ?? 0;
        if (activeTutorials.Count == 0)
        {
            foreach (var stage in tutorials)
                if (Offered(stage, level) && stage.stage == _tutorialStage)
                    activeTutorials.Add(stage);
            return;
        }
        var next = activeTutorials[0];
        activeTutorials.RemoveAt(0);
        // A stage taken into this pass before a tap moved the number on is done: its cloud must not come back.
        if (next.stage != _tutorialStage || next.target is not { IsDestroyed: false, ActiveInHierarchy: true } target)
            return;
        // A target already carrying its cloud keeps the animation the cloud started.
        if (target.Find(CloudInfoScreen.CloudName) == null)
            Tweens.Kill(target);
        var cloud = CloudInfoScreen.Instance.Show(new CloudOptions(next.description ?? "", next.direction, target)
        {
            Timer = next.timer,
            ChangeSibling = next.change_sibling != 0,
            Animation = next.animation,
            Action = cloud => StageDone(next, cloud),
        });
        _clouds.RemoveAll(c => c.Cloud == cloud);
        _clouds.Add((cloud, next.stage));
    }

    // The tapped cloud closes, and so do the others of its number, though their screens are closed now: a hint
    // of a stage already done must not come back with its screen.
    private void StageDone(TutorialStage stage, CloudItem cloud)
    {
        SetStage(stage.stage + 1);
        foreach (var (other, _) in _clouds.Where(c => c.Stage == stage.stage && c.Cloud != cloud).ToList())
        {
            if (!other.IsDestroyed)
                other.Hide();
        }
        if (!cloud.IsDestroyed)
            cloud.Hide();
    }
}
