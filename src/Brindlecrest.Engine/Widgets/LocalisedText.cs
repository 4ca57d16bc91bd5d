using Brindlecrest.Engine.Platform;

namespace Brindlecrest.Engine;

/// <summary>
/// Keeps the <see cref="Text"/> on its node showing the text of <see cref="Key"/> in the player's language: read
/// when the node comes on, and again whenever the language is switched, so a switch changes every label at once.
/// For fixed labels only; a text that a screen writes itself is written again by that screen.
/// </summary>
public sealed class LocalisedText : Component
{
    private string _key = "";
    private LocalisationTable? _table;
    private int _version;

    public string Key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            _table = null;
            Refresh();
        }
    }

    /// <summary>What surrounds the text, with "{0}" where it goes ("&lt;b&gt;{0}&lt;/b&gt;"); null for the text alone.</summary>
    public string? Format { get; set; }

    protected internal override void OnEnable() => Refresh();

    protected internal override void LateUpdate(float dt) => Refresh();

    /// <summary>Reads the text again if the language changed since it was last read.</summary>
    public void Refresh()
    {
        // Every frame costs one comparison; the text is looked up only when the language changed.
        var table = PlatformServices.Current?.Localisation;
        if (table == null || (ReferenceEquals(table, _table) && table.Version == _version) || Node.GetComponent<Text>() is not { } text)
            return;
        _table = table;
        _version = table.Version;
        var value = table.Get(_key);
        text.Value = Format == null ? value : Format.Replace("{0}", value, StringComparison.Ordinal);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        _table = null;
    }
}
