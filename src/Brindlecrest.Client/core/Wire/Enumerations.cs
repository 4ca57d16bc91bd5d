/*
 * Names the directions that replies give as numbers; a missing key leaves Up, not None.
 */
namespace Brindlecrest.Client.Core;

public enum Direction
{
    Up = 0,
    Down = 1,
    Right = 2,
    Left = 3,
    None = 4,
}
