using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>
/// One info cloud: its text on <see cref="Parent"/>, on the side <see cref="Direction"/>. <see cref="Value"/> is the
/// number on the gold button (−1: no button), which runs <see cref="Action"/>; <see cref="Timer"/> the lifetime in
/// seconds (−1: none); <see cref="ChangeSibling"/> draws the element over its neighbours; <see cref="Animation"/> the
/// element's pulse or blink while the cloud shows.
/// </summary>
public sealed record CloudOptions(string Text, Direction Direction, Node Parent)
{
    public int Value { get; init; } = -1;
    public Action<CloudItem>? Action { get; init; }
    public float Timer { get; init; } = -1;
    public bool ChangeSibling { get; init; }
    public string? Animation { get; init; }
}
