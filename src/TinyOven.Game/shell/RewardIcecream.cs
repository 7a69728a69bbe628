using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>The seven ice creams, each locked until a rewarded ad opens it for good.</summary>
public class RewardIcecream : Component
{
    private const int Used = 7;

    /// <summary>The seven lockable ice creams (rows 0 to 6): each its key, lock and button.</summary>
    [MinCount(Used)]
    public lockedIceCream[] allIceCreams = [];

    /// <summary>The row of the last request; the reward opens this one.</summary>
    public int myID;

    protected override void OnEnable() => ListUnlock.Show<Button>(Engine, allIceCreams, Used);

    public void unlockIceCream(int id)
    {
        myID = id;
        ListUnlock.Request(unlokcTheIceCream);
    }

    public void unlokcTheIceCream() => ListUnlock.Grant<Button>(Engine, allIceCreams[myID], $"ice cream {myID}");
}
