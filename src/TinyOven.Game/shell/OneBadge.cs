using TinyOven.Platform.Scenes;

/// <summary>
/// A row of padlocked items says once that its padlocks open with an ad: of the listed "Ad" badges (each on
/// its item's padlock), only the first whose padlock still shows is shown, so a freezer of locked scoops
/// carries one badge instead of one on every scoop; when that item opens, the next locked one takes it.
/// </summary>
public class OneBadge : Component
{
    /// <summary>The badges, in the row's order; each is a child of its item's padlock.</summary>
    public List<SceneObject> listofbadges = [];

    protected override void Update()
    {
        bool given = false;
        for (int i = 0; i < listofbadges.Count; i++)
        {
            var badge = listofbadges[i];
            if (badge is null || badge.IsDestroyed)
            {
                continue;
            }
            bool locked = badge.Transform.Parent is not { } lockObject || lockObject.Owner.ActiveInHierarchy;
            bool show = locked && !given;
            if (badge.ActiveSelf != show)
            {
                badge.SetActive(show);
            }
            given |= show;
        }
    }
}
