using Brindlecrest.Engine;

namespace Brindlecrest.Client.Map;

/// <summary>A rating of five stars, 0.2 each: lit stars white, the rest gray.</summary>
public class StarsItem : Component
{
    public List<Image> images = [];
    private bool _bound;

    protected override void OnCreate() => Bind();

    public void Set(float stars)
    {
        Bind();
        // Thresholds are summed in single precision, 0.2 at a time, so 0.6 is just above 0.6f.
        float threshold = 0f;
        foreach (var image in images)
        {
            threshold += 0.2f;
            image.Color = stars > 0 && stars >= threshold ? Color.White : Color.Gray;
        }
    }

    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        images = Node.GetComponentsInChildren<Image>(includeInactive: true);
    }
}
