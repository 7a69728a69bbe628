namespace TinyOven.Platform.Input;

/// <summary>
/// Something drawn over the whole game (a full-screen ad card) that the back key reaches before the game
/// does. <see cref="OfferBack"/> returns true when it takes the key; the game then does not see it.
/// </summary>
public interface IBackKeyTarget
{
    bool OfferBack();
}
