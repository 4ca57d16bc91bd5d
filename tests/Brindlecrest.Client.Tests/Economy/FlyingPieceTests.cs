/*
 * Launches twelve pocket pieces of one kind and follows their rotation for 90 frames, keeping the
 * widest angle seen on any live piece. Stars must stay within the lettered tilt; coins may use a
 * full turn.
 */
using Brindlecrest.Client.Core;
using Brindlecrest.Client.Economy;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Tests.Economy;

[Collection("Scene")]
public sealed class FlyingPieceTests : IDisposable
{
    private readonly ClientHarness _client = new();

    /// <summary>
    /// Two frames run before the test body reaches for the animation's instance.
    /// </summary>
    public FlyingPieceTests() => _client.Frames(2);

    public void Dispose() => _client.Dispose();

    // The star picture carries the letters "XP": turned far it reads "dX". Coins have no up and spin freely.
    [Theory]
    [InlineData(PocketAnimationType.Exp, PocketAnimationItem.LetteredTilt)]
    [InlineData(PocketAnimationType.Gold, PocketAnimationItem.FullTurn)]
    public void Experience_stars_only_tilt_on_their_flight_while_coins_spin(PocketAnimationType type, int most)
    {
        PocketAnimation.Instance.Node.SetActive(true);
        PocketAnimation.Instance.Anim(12, type);
        var widest = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            _client.Frames(1);
            // Finished pieces are skipped, since they may be hidden or destroyed while others
            // still fly.
            foreach (var piece in PocketAnimation.Instance.Node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed))
                widest = Math.Max(widest, Math.Abs(piece.LocalRotation));
        }
        Assert.InRange(widest, 0, most);
        // The upper bound alone would pass for coins that never turn, so they must also exceed
        // twice the star limit.
        if (type != PocketAnimationType.Exp)
            Assert.True(widest > PocketAnimationItem.LetteredTilt * 2, $"coins turned {widest} degrees at most");
    }
}
