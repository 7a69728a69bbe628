using TinyOven.Platform.Scenes;

/// <summary>Shows its object once the step whose flag it names has been finished (the flag holds 1).</summary>
public class Scene01 : Component
{
    public string? scenename;
    public SceneObject? nxtObj;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(scenename) && Engine.Settings.GetInt(scenename) == 1 && nxtObj != null)
        {
            nxtObj.SetActive(true);
        }
    }
}
