using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>The seven toppings, each locked until a rewarded ad opens it for good.</summary>
public class RewardTopping : Component
{
    private const int Used = 7;

    /// <summary>The seven lockable toppings (rows 0 to 6): each its key, lock and button.</summary>
    [MinCount(Used)]
    public lockedTopping[] allToppings = [];

    /// <summary>The row of the last request; the reward opens this one.</summary>
    public int myID;

    protected override void OnEnable() => ListUnlock.Show<Button>(Engine, allToppings, Used);

    public void unlockTopping(int id)
    {
        myID = id;
        ListUnlock.Request(unlockTheTopping);
    }

    public void unlockTheTopping() => ListUnlock.Grant<Button>(Engine, allToppings[myID], $"topping {myID}");
}
