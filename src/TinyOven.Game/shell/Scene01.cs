using TinyOven.Platform.Scenes;

/// <summary>Shows its object once the step whose flag it names has been finished (the flag holds 1).</summary>
public class Scene01 : Component
{
    /// <summary>A settings-store key that another step sets to 1 when it is reached or finished (a contact recipe's preference_name, or a scene's own mark).</summary>
    public string? scenename;
    /// <summary>Activated when the flag is 1.</summary>
    public SceneObject? nxtObj;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(scenename) && Engine.Settings.GetInt(scenename) == 1 && nxtObj != null)
        {
            nxtObj.SetActive(true);
        }
    }
}
