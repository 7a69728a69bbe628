using TinyOven.Platform.Scenes;

/// <summary>A control that loads its scene when tapped or when an animation calls it.</summary>
public class Splash : Component
{
    /// <summary>Scene loaded by splash_fun.</summary>
    public string? scenename;

    public void splash_fun() => Engine.Scenes.Load(scenename ?? "");
}
