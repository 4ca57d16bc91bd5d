using System.Numerics;
using Brindlecrest.Engine;

namespace Brindlecrest.Client.Account;

/// <summary>The splash animation: the logo bounces in while the loading bar fills, then it reports its end.</summary>
public class SplashAnimation : Component
{
    public const float Duration = 2.4f;

    /// <summary>The nodes the layout built for the animation.</summary>
    internal SplashScreenLayout.AnimationView view = null!;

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
        view.Logo.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        view.Logo.TweenScale(1f, 0.8f);
        view.Bar.SetActive(true);
        Tweens.Float(0f, 1f, Duration, v => view.Fill.FillAmount = v, this).OnComplete(Finish);
    }

    /// <summary>Back to before the first play: the loading bar hidden and empty.</summary>
    public void Rewind()
    {
        view.Bar.SetActive(false);
        view.Fill.FillAmount = 0f;
    }

    private void Finish()
    {
        IsPlaying = false;
        Ended?.Invoke();
    }
}
