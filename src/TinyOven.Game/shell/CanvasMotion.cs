using System.Numerics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>
/// Canvas elements are placed by anchor and offset, not by their object's transform, so tweens and pulses
/// would not show on them. With this beside them, every canvas element on the object is offset by the
/// object's world position (read as reference pixels, y up like the world) and sized by its world scale,
/// so the carousel's slides, the bobbing and the pulsing hint move buttons and pictures too.
/// </summary>
public class CanvasMotion : Component
{
    private readonly List<UIElement> elements = [];
    private Vector2[] restPosition = [];
    private Vector2[] restSize = [];

    protected override void Awake()
    {
        Owner.GetComponents(elements);
        restPosition = new Vector2[elements.Count];
        restSize = new Vector2[elements.Count];
        for (int i = 0; i < elements.Count; i++)
        {
            restPosition[i] = elements[i].position;
            restSize[i] = elements[i].size;
        }
    }

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        var at = Transform.Position;
        var scale = Transform.LossyScale;
        var offset = new Vector2(at.X, -at.Y);
        var grow = new Vector2(scale.X, scale.Y);
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.IsDestroyed)
            {
                continue;
            }
            e.position = restPosition[i] + offset;
            e.size = restSize[i] * grow;
        }
    }
}
