namespace Brindlecrest.Engine;

/// <summary>An on/off switch; <see cref="Checkmark"/> is shown while on. In a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on (typically a tick picture).</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    [NotCloned]
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
                _group?.TurnOthersOff(this);
        }
    }

    [NotCloned]
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    // The group turns a toggle off when another comes on; its listeners hear of it.
    internal void TurnOffByGroup()
    {
        if (!_isOn)
            return;
        _isOn = false;
        ShowCheckmark();
        OnValueChanged.Invoke(false);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        if (!value && _group is { AllowSwitchOff: false } g && g.IsOnlyOn(this))
            return;
        _isOn = value;
        if (value)
            _group?.TurnOthersOff(this);
        ShowCheckmark();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null)
            Checkmark.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !IsInteractable)
            return;
        GameLoop.Current?.Audio.PlayClick();
        IsOn = !IsOn;
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var other = (Toggle)source;
        base.CopyFrom(source, map);
        _isOn = other._isOn;
        ShowCheckmark();
        _group = null;
        Group = map.Remap(other._group);
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    /// <summary>Whether the toggle that is on may be clicked off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t))
            _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.IsOn && _toggles.All(o => o == t || !o.IsOn);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn)
                t.TurnOffByGroup();
    }
}
