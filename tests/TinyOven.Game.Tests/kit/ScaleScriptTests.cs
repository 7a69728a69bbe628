namespace TinyOven.Game.Tests.Kit;

[Collection(KitState.Name)]
public class ScaleScriptTests
{
    private readonly KitWorld world = new();

    [Fact]
    public void WithNothingToPulse_OnlyLogsItsFirstLine()
    {
        Scale_script pulse = null!;
        world.Load(() => pulse = world.With<Scale_script>("spoon"));

        Assert.Equal(["i m in rotation0"], world.GameLines);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void DisabledInTheScene_StartsWhenFirstEnabled_AndNeverAgain()
    {
        Scale_script pulse = null!;
        world.Load(() =>
        {
            pulse = world.With<Scale_script>("spoon");
            pulse.Enabled = false;
        });
        world.Frames(5);
        Assert.Empty(world.GameLines);

        pulse.Enabled = true;
        world.Frame();
        Assert.Equal(["i m in rotation0"], world.GameLines);

        pulse.Enabled = false;
        world.Frame();
        pulse.Enabled = true;
        world.Frames(3);
        Assert.Single(world.GameLines);
    }
}
