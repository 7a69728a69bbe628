using TinyOven.Platform.Scenes;

// A game-side class outside TinyOven.*: scene files name it by its full name, as the game's pizza classes.
namespace pizza;

public sealed class Dough : Component
{
    public int kneads;
}
