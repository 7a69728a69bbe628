using System.Numerics;
using TinyOven.Platform.Feel;
using TinyOven.Platform.Input;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Feel;

public class PlayFeelSystemTests
{
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void TapOnAButton_SaysNopeOnlyWhenTheButtonIsSwitchedOff(bool interactable, int nopes)
    {
        var w = new TestWorld();
        var pointer = w.Engine.AddSystem(new PointerSystem());
        w.Engine.AddSystem(new UISystem(w.Engine));
        var feel = w.Engine.AddSystem(new PlayFeelSystem(new PlayFeelSettings()));
        var button = w.Engine.CreateObject("next").AddComponent<Button>();
        button.size = new Vector2(300, 300);
        button.interactable = interactable;

        pointer.Events.Tap(new Vector2(960, 540));
        w.Frame();

        Assert.Equal(nopes, feel.NopeCount);
        Assert.Null(feel.Wiggling);
    }
}
