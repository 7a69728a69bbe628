using System.Numerics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>
/// On the served cake a decoration goes with the bite it stands in: each listed picture belongs to the
/// bite spot nearest to it, and when that spot is bitten the whole picture goes, so a candle or a
/// strawberry is eaten with its bit of cake instead of standing in the air over the hole. The bite spots
/// are the EattingScene components under <see cref="bites"/>; a spot counts as bitten once its bite mask
/// shows.
/// </summary>
public class CakeBites : Component
{
    /// <summary>The object whose children are the bite spots.</summary>
    public SceneObject? bites;

    /// <summary>The decoration pictures (their sprite renderers are switched off with their bite).</summary>
    public List<SceneObject> listofdeco = [];

    private SpriteRenderer?[] pictures = [];
    private SpriteMask?[] biteOf = [];
    private int left;

    protected override void Start()
    {
        var spots = new List<(Vector2 At, SpriteMask Mask)>();
        if (bites != null)
        {
            foreach (var child in bites.Transform.Children)
            {
                if (child.Owner.GetComponent<EattingScene>() is { listofthings: [{ } holder, ..] }
                    && holder.GetComponent<SpriteMask>() is { } mask)
                {
                    var p = child.Position;
                    spots.Add((new Vector2(p.X, p.Y), mask));
                }
            }
        }
        pictures = new SpriteRenderer?[listofdeco.Count];
        biteOf = new SpriteMask?[listofdeco.Count];
        left = 0;
        for (int i = 0; i < listofdeco.Count; i++)
        {
            pictures[i] = listofdeco[i]?.GetComponent<SpriteRenderer>();
            if (pictures[i] is null || spots.Count == 0)
            {
                continue;
            }
            var p = listofdeco[i].Transform.Position;
            biteOf[i] = Nearest(spots, new Vector2(p.X, p.Y));
            left++;
        }
    }

    protected override void Update()
    {
        if (left == 0)
        {
            return;
        }
        for (int i = 0; i < biteOf.Length; i++)
        {
            if (biteOf[i] is { Enabled: true } && pictures[i] is { } picture)
            {
                picture.Enabled = false;
                biteOf[i] = null;
                left--;
            }
        }
    }

    private static SpriteMask Nearest(List<(Vector2 At, SpriteMask Mask)> spots, Vector2 at)
    {
        var best = spots[0];
        float bestDistance = float.MaxValue;
        foreach (var spot in spots)
        {
            float d = Vector2.DistanceSquared(spot.At, at);
            if (d < bestDistance)
            {
                best = spot;
                bestDistance = d;
            }
        }
        return best.Mask;
    }
}
