using TinyOven.Platform.Content;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Scenes;

/// <summary>The two spoons; a locked spoon's collider is off, so it takes no touch until a reward opens it.</summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class rewardSpoons : Component
#pragma warning restore CS8981
{
    private const int Used = 2;

    /// <summary>The two lockable spoons (rows 0 and 1): each its key, lock and button.</summary>
    [MinCount(Used)]
    public lockedSpoons[] allSpoons = [];

    /// <summary>The row of the last request; the reward opens this one.</summary>
    public int myID;

    protected override void OnEnable() => ListUnlock.Show<BoxCollider>(Engine, allSpoons, Used);

    public void UnlockSpoon(int id)
    {
        myID = id;
        ListUnlock.Request(unlockTheSpoon);
    }

    public void unlockTheSpoon() => ListUnlock.Grant<BoxCollider>(Engine, allSpoons[myID], $"spoon {myID}");
}
