using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The splash animation: the logo bounces in while the loading bar fills, then it reports its end.</summary>
public class SplashAnimation : Component
{
    public const float Duration = 2.4f;

    public Action? Ended { get; set; }

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (!Node.ActiveInHierarchy)
        {
            // Nothing to watch on a hidden splash: the hand-over goes on at once.
            Ended?.Invoke();
            return;
        }
        IsPlaying = true;
        var logo = Node.Find("Logo");
        if (logo != null)
        {
            logo.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
            logo.TweenScale(1f, 0.8f);
        }
        Node.Find("Bar")?.SetActive(true);
        var fill = Node.Find("Bar/Fill")?.GetComponent<Image>();
        Tweens.Float(0f, 1f, Duration, v =>
        {
            if (fill != null)
                fill.FillAmount = v;
        }, this).OnComplete(Finish);
    }

    private void Finish()
    {
        IsPlaying = false;
        Ended?.Invoke();
    }
}
