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
    /// <summary>The sprite objects to reset; each has a sprite renderer.</summary>
    [EachHolds(typeof(SpriteRenderer))]
    public List<SceneObject> liistofsp = [];
    // With posflag set, entry i is where entry i of liistofsp goes back to.
    /// <summary>Entry i: starting local x, y of entry i of liistofsp.</summary>
    [OnePer(nameof(liistofsp), When = nameof(posflag))]
    public List<Vector2> liistofpos = [];
    /// <summary>Also move the objects back to liistofpos.</summary>
    public bool posflag;
    /// <summary>The lock overlay.</summary>
    public SceneObject? lockedObject;
    /// <summary>The button is locked until its unlock flag is stored.</summary>
    public bool reward;
    /// <summary>First part of the unlock key.</summary>
    public string? ID;
    /// <summary>Second part of the unlock key.</summary>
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
