namespace TinyOven.Platform.Input;

/// <summary>Where the pointer offers each press first; a press that the UI takes never reaches the world.</summary>
public interface IUiPointerTarget
{
    bool Press(System.Numerics.Vector2 referencePoint);

    void Drag(System.Numerics.Vector2 referencePoint);

    void Release(System.Numerics.Vector2 referencePoint);
}
