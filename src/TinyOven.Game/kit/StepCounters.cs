using System.Globalization;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>
/// The two counters each mode keeps in its own class-wide fields: the step counter that recipes and
/// actions count up, and the index of the next sprite to reveal. The field is passed in, so each mode's
/// state stays its own.
/// </summary>
internal static class StepCounters
{
    public static void CountAction(Engine engine, ref int val)
    {
        val++;
        engine.GameLog.Write("count= " + val.ToString(CultureInfo.InvariantCulture));
    }

    public static void RevealNext(Engine engine, List<SpriteRenderer> sprites, ref int count)
    {
        if (sprites.Count == 0)
        {
            return;
        }
        sprites[count].Enabled = true;
        count++;
        engine.GameLog.Write("i m in egg");
    }
}
