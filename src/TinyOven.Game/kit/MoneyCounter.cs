using System.Globalization;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>A recipe's coin counter: the number a UI text shows, raised by the recipe's amount.</summary>
internal static class MoneyCounter
{
    public static void Add(Component recipe, SceneObject machine_txt, int money_val)
    {
        var display = Need.Component<Text>(machine_txt, "machine_txt");
        // A counter that does not read as a number is a scene fault, but not one worth losing the rest of
        // the recipe over: the display keeps its text and the engine log says why nothing was added.
        if (!int.TryParse(display.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown))
        {
            recipe.Engine.EngineLog.Write(
                $"{recipe.GetType().Name} on '{recipe.Owner.Path}': machine_txt '{machine_txt.Path}' reads \"{display.text}\", not a whole number; money_val {money_val} not added");
            return;
        }
        string sum = (shown + money_val).ToString(CultureInfo.InvariantCulture);
        recipe.Engine.GameLog.Write("money= " + sum);
        display.text = sum;
    }
}
