using System.Globalization;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>
/// The grown-ups' gate: a sum of two two-digit numbers whose answer has two digits, typed on a keypad of
/// ten digits. A child tapping at random types the right two digits about once in a hundred tries; a wrong
/// answer or the cancel key closes the panel and opens nothing.
/// </summary>
public class GatePanel : Component
{
    /// <summary>Where the sum is asked.</summary>
    public Text? question;
    /// <summary>Where the digits typed so far show.</summary>
    public Text? typed;

    /// <summary>0: a new sum every launch; otherwise the sums repeat (for tests and screenshots).</summary>
    public int seed;

    private Random? random;
    private ParentGate? asking;
    private int entered;
    private int digits;

    /// <summary>The answer to the sum on show.</summary>
    public int Answer { get; private set; }

    internal void Ask(ParentGate gate)
    {
        random ??= seed == 0 ? new Random() : new Random(seed);
        int a = random.Next(10, 50), b = random.Next(10, 50);
        Answer = a + b;
        asking = gate;
        (entered, digits) = (0, 0);
        Owner.SetActive(true);
        Need.Set(question, nameof(question)).Value = string.Create(CultureInfo.InvariantCulture, $"Grown-ups: {a} + {b} = ?");
        Need.Set(typed, nameof(typed)).Value = "";
    }

    public void key(int digit)
    {
        if (asking is null || digit is < 0 or > 9)
        {
            return;
        }
        entered = entered * 10 + digit;
        digits++;
        Need.Set(typed, nameof(typed)).Value = entered.ToString(CultureInfo.InvariantCulture);
        if (digits < 2)
        {
            return;
        }
        var gate = asking;
        bool right = entered == Answer;
        cancel();
        if (right && !gate.IsDestroyed)
        {
            gate.Passed();
        }
    }

    public void cancel()
    {
        asking = null;
        (entered, digits) = (0, 0);
        Owner.SetActive(false);
    }
}
