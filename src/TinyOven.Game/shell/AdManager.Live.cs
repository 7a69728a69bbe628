/// <summary>The guard every caller puts in front of the ad manager: a registered manager that still exists.</summary>
public partial class AdManager
{
    internal static AdManager? Live => instance is { IsDestroyed: false } live ? live : null;
}
