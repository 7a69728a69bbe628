using System.Numerics;
using TinyOven.Platform.Content;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>
/// The reset button of a dressing step: hides the sprites put on so far and, when <see cref="posflag"/> is
/// set, puts them back where they started. It can sit behind a rewarded-ad lock like a decoration button.
/// </summary>
public class S3SpriteReset : Component, IContentCheck
{
    [EachHolds(typeof(SpriteRenderer))]
    public List<SceneObject> liistofsp = [];
    // With posflag set, entry i is where entry i of liistofsp goes back to.
    [OnePer(nameof(liistofsp), When = nameof(posflag))]
    public List<Vector2> liistofpos = [];
    public bool posflag;
    public SceneObject? lockedObject;
    public bool reward;
    public string? ID;
    public int btnNum;

    private string Key => UnlockFlag.Key(ID, btnNum);

    public void CheckContent(ContentCheck check) => ButtonLock.Check(check, reward, lockedObject);

    protected override void OnEnable() => ButtonLock.Show(Engine, reward, lockedObject, Key);

    public void Reset_sp()
    {
        if (ButtonLock.Press(Engine, reward, lockedObject, Key, unlockRewrafd))
        {
            ResetSprites();
        }
    }

    public void unlockRewrafd()
    {
        if (ButtonLock.Paid(this, Key))
        {
            Reset_sp();
        }
    }

    private void ResetSprites()
    {
        KitLists.Switch<SpriteRenderer>(liistofsp, false, "sprite to reset");
        if (!posflag)
        {
            return;
        }
        for (int i = 0; i < liistofsp.Count; i++)
        {
            liistofsp[i].Transform.LocalPosition = new Vector3(liistofpos[i].X, liistofpos[i].Y, 0f);
        }
    }
}
