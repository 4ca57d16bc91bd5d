using System.Numerics;
using System.Text;

namespace Brindlecrest.Engine;

public enum ContentType
{
    Standard,
    /// <summary>Shown as one '*' per character.</summary>
    Password,
    IntegerNumber,
}

/// <summary>
/// A single-line text entry. Pressing it takes the keyboard focus; then typing inserts at the caret, Backspace and
/// Delete remove, Left/Right/Home/End move the caret, Ctrl+V pastes from the clipboard, Enter submits and Escape
/// cancels (both give the focus up), Tab moves the focus to the next field. <see cref="TextComponent"/> shows the
/// text, <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IKeyboardFocusable, IDrawOver
{
    private string _text = "";
    private int _caret;
    private double _blinkStart;
    private int _viewStart;
    private Text? _textComponent;
    private Graphic? _placeholder;

    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    public ContentType ContentType { get; set; }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Seconds per caret phase (on, then off).</summary>
    public float CaretBlinkRate { get; set; } = 0.53f;

    public float CaretWidth { get; set; } = 3f;

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnSubmit { get; } = new();

    public UiEvent<string> OnCancel { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised when Tab is pressed while focused (before the focus moves on).</summary>
    public UiEvent<bool> OnTab { get; } = new();

    [NotCloned]
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = System.Math.Clamp(value, 0, _text.Length);
            Refresh();
        }
    }

    public bool IsFocused { get; private set; }

    public bool CanFocus => IsActiveAndEnabled && IsInteractable;

    /// <summary>What the text component shows: the text, or stars for a password.</summary>
    public string DisplayText => ContentType == ContentType.Password ? new string('*', _text.Length) : _text;

    private void SetText(string value, bool notify)
    {
        value = Filter(value ?? "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        if (value == _text)
        {
            Refresh();
            return;
        }
        _text = value;
        _caret = System.Math.Min(_caret, _text.Length);
        Refresh();
        if (notify)
            OnValueChanged.Invoke(_text);
    }

    private string Filter(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (char.IsControl(c))
                continue;
            if (ContentType == ContentType.IntegerNumber && !(char.IsAsciiDigit(c) || (c == '-' && sb.Length == 0)))
                continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Wrap = false;
            TextComponent.Value = VisibleText();
        }
        if (Placeholder != null)
            Placeholder.Enabled = _text.Length == 0;
    }

    /// <summary>
    /// The part of the shown text that fits the text component's width, moved along so the caret stays in view
    /// (a long e-mail address scrolls instead of spilling out of the field).
    /// </summary>
    private string VisibleText()
    {
        var display = DisplayText;
        var text = TextComponent!;
        var width = text.Node.HasRect ? text.Node.Rect.Rect.Width : 0;
        var metrics = GameLoop.Current?.FontMetrics ?? new ApproximateFontMetrics();
        float Measure(int from, int to) => metrics.MeasureWidth(text.Font, display[from..to], text.FontSize, text.Bold);
        if (width <= 0 || Measure(0, display.Length) <= width)
        {
            _viewStart = 0;
            return display;
        }
        _viewStart = System.Math.Clamp(_viewStart, 0, _caret);
        while (_viewStart < _caret && Measure(_viewStart, _caret) > width)
            _viewStart++;
        var end = _caret;
        while (end < display.Length && Measure(_viewStart, end + 1) <= width)
            end++;
        // Deleting near the end pulls earlier text back into view.
        while (_viewStart > 0 && end == display.Length && Measure(_viewStart - 1, end) <= width)
            _viewStart--;
        return display[_viewStart..end];
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
            GameLoop.Current?.Input.Focus(null);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable)
            return;
        GameLoop.Current?.Input.Focus(this);
        CaretPosition = _text.Length;
    }

    /// <summary>Takes the keyboard focus, caret at the end.</summary>
    public void ActivateInputField()
    {
        GameLoop.Current?.Input.Focus(this);
        CaretPosition = _text.Length;
    }

    public void DeactivateInputField()
    {
        if (IsFocused)
            GameLoop.Current?.Input.Focus(null);
    }

    public void OnFocusGained()
    {
        IsFocused = true;
        RestartBlink();
    }

    public void OnFocusLost()
    {
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    private void RestartBlink() => _blinkStart = GameLoop.Current?.UnscaledTime ?? 0;

    public void OnChar(char c) => Insert(c.ToString());

    private void Insert(string s)
    {
        s = Filter(s);
        if (ContentType == ContentType.IntegerNumber && s.Contains('-') && (_caret > 0 || _text.StartsWith('-')))
            s = s.Replace("-", "");
        if (CharacterLimit > 0)
            s = s[..System.Math.Min(s.Length, System.Math.Max(0, CharacterLimit - _text.Length))];
        if (s.Length == 0)
            return;
        var caret = _caret;
        _caret = System.Math.Min(caret + s.Length, _text.Length + s.Length);
        SetText(_text.Insert(caret, s), true);
        RestartBlink();
    }

    public void OnKey(Key key, KeyModifiers modifiers)
    {
        RestartBlink();
        switch (key)
        {
            case Key.Backspace when _caret > 0:
                _caret--;
                SetText(_text.Remove(_caret, 1), true);
                break;
            case Key.Delete when _caret < _text.Length:
                SetText(_text.Remove(_caret, 1), true);
                break;
            case Key.Left:
                _caret = System.Math.Max(0, _caret - 1);
                break;
            case Key.Right:
                _caret = System.Math.Min(_text.Length, _caret + 1);
                break;
            case Key.Home:
                _caret = 0;
                break;
            case Key.End:
                _caret = _text.Length;
                break;
            case Key.V when (modifiers & KeyModifiers.Control) != 0:
                var clip = GameLoop.Current?.Clipboard.GetText() ?? "";
                Insert(clip.Replace("\r", "").Replace("\n", " "));
                break;
            case Key.Enter:
                OnSubmit.Invoke(_text);
                DeactivateInputField();
                break;
            case Key.Escape:
                OnCancel.Invoke(_text);
                DeactivateInputField();
                break;
            case Key.Tab:
                OnTab.Invoke((modifiers & KeyModifiers.Shift) == 0);
                break;
        }
        Refresh();
    }

    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || CaretBlinkRate <= 0)
                return IsFocused;
            var t = (GameLoop.Current?.UnscaledTime ?? 0) - _blinkStart;
            return t % (CaretBlinkRate * 2) < CaretBlinkRate;
        }
    }

    public void DrawOver(DrawContext ctx)
    {
        if (!CaretVisible || TextComponent is not { IsActiveAndEnabled: true } text || !text.Node.HasRect)
            return;
        var (topLeft, height) = text.CaretAt(_caret - _viewStart);
        // From the text node's space to this node's space, where the context's matrix is.
        var m = text.Node.LocalToWorld * Node.WorldToLocal;
        var p = Vector2.Transform(topLeft, m);
        var scale = Transform2D.Scale(m);
        var w = CaretWidth * scale.X;
        var h = height * scale.Y;
        ctx.Quad(null, new RectF(p.X - w / 2, p.Y - h, w, h), CaretColor);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        _text = ((InputField)source)._text;
        Refresh();
    }
}
