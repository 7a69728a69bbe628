using TinyOven.Platform.Scenes;

/// <summary>A control that loads its scene when tapped or when an animation calls it.</summary>
public class Splash : Component
{
    public string? scenename;

    public void splash_fun() => Engine.Scenes.Load(scenename ?? "");
}
