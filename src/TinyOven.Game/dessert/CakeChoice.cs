/// <summary>
/// The cake the player chose in the carousel, as the dessert steps read it. Holds the index itself only
/// until the carousel's own class-wide choice arrives; then it reads that one and nothing else writes here.
/// </summary>
internal static class CakeChoice
{
    public static int Index;
}
