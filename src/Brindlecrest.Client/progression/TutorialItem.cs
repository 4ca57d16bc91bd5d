using Brindlecrest.Engine;

namespace Brindlecrest.Client.Progression;

/// <summary>Marks an element the tutorial can point at, registered under its tag when it is first switched on.</summary>
public sealed class TutorialItem : Component
{
    /// <summary>The root of all screens: a screen's own child is tagged without it.</summary>
    public const string ScreensRoot = "UIManager";

    /// <summary>Set in the scene; left empty, the tag is made from the names above the element.</summary>
    public string tag = "";

    protected override void OnCreate() => Register();

    /// <summary>Registers the element under its tag; again changes nothing.</summary>
    public void Register()
    {
        if (tag.Length == 0)
            tag = TagOf(Node);
        TutorialManager.AddTag(tag, Node);
    }

    /// <summary>
    /// Parent and own name for a screen's direct child ("CityScreen_CloseBtn"), otherwise grandparent, parent and own
    /// name ("CityScreen_Panel_JoinBtn").
    /// </summary>
    public static string TagOf(Node node)
    {
        var parent = node.Parent;
        var grandparent = parent?.Parent;
        if (parent == null)
            return node.Name;
        if (grandparent == null || grandparent.Name == ScreensRoot)
            return parent.Name + "_" + node.Name;
        return grandparent.Name + "_" + parent.Name + "_" + node.Name;
    }
}
