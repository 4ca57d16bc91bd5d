using System.Numerics;
using Brindlecrest.Client.Core;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Economy;

/// <summary>One flying piece: grows and turns while it hops to its target, then removes itself.</summary>
public class PocketAnimationItem : Component
{
    public Picture? dollarSprite;
    public Picture? goldSprite;
    public Picture? expSprite;
    private Image _image = null!;

    /// <summary>How far a piece turns either way: coins and notes spin, a piece with letters on it only tilts.</summary>
    public const int FullTurn = 250;
    public const int LetteredTilt = 15;

    protected override void OnCreate()
    {
        _image = Node.Require<Image>();
        var random = GameLoop.Require().Random;
        var start = (float)(random.NextDouble() * 0.2);
        Node.LocalScale = new Vector3(start, start, 1f);
        Node.LocalRotation = random.Next(-FullTurn, FullTurn);
    }

    public void Set(PocketAnimationType type, float time)
    {
        _image.Picture = type switch
        {
            PocketAnimationType.Gold => goldSprite,
            PocketAnimationType.Exp => expSprite,
            _ => dollarSprite,
        };
        // Coins and notes jingle as they land in the bar; experience stars land quietly, and as they carry the
        // letters "XP" they only tilt, so that they never read upside down.
        bool star = type == PocketAnimationType.Exp;
        if (star)
            Node.LocalRotation = GameLoop.Require().Random.Next(-LetteredTilt, LetteredTilt + 1);
        Fly(PocketAnimation.Instance.PlaceOf(type), time, jingle: !star, turn: star ? LetteredTilt : FullTurn);
    }

    public void SetCustom(Picture image, Node position, float time)
    {
        _image.Picture = image;
        Fly(position, time, jingle: false, turn: FullTurn);
    }

    public void Kill() => Node.Destroy(Node);

    /// <summary>The end angle that reaches <paramref name="target"/> from <paramref name="from"/> the shortest way round.</summary>
    public static float ShortestTurn(float from, float target)
    {
        var delta = ((target - from) % 360f + 540f) % 360f - 180f;
        return from + delta;
    }

    private void Fly(Node target, float time, bool jingle, int turn)
    {
        var random = GameLoop.Require().Random;
        Node.TweenScale(1f, time + 1.5f);
        Node.TweenRotate(ShortestTurn(Node.LocalRotation, random.Next(-turn, turn)), 5f);
        var r = (float)(random.NextDouble() * 3.0 - 1.0);
        // A target on the map lies in another space than the UI piece: its place is carried over through the screen.
        var end = Node.Scene?.PositionForTree(target, Node) ?? target.Position;
        Node.TweenJump(end, -r, 1, time / 3f + 0.75f).OnComplete(() =>
        {
            if (jingle)
                Sounds.Coins();
            Kill();
        });
    }
}
