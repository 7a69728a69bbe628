using System.Globalization;

namespace TinyOven.Platform.Ads;

/// <summary>
/// Consent first: while the build's consent key (<see cref="AdSettings.ConsentKey"/>) does not hold 1 in the
/// settings store, every call that would reach the network (the key, initialising, loads, views, shows) is
/// written down instead of carried out, so nothing is requested and no card is drawn. The frame in which
/// consent is stored, or the first call after it, carries out the held calls in the order they came, each
/// exactly as if it had just been made; from then on calls go straight through. Whoever calls the service
/// need not know: its calls, and the events they bring, stay the same, only later.
/// </summary>
public sealed partial class AdService
{
    private readonly List<HeldCall> held = [];
    private bool consentGiven;

    /// <summary>Consent has been stored (or the build asks none): calls go straight through.</summary>
    public bool HasConsent => consentGiven;

    /// <summary>Calls written down while waiting for consent and not yet carried out.</summary>
    public int HeldCallCount => held.Count;

    /// <summary>
    /// True when the call must wait for consent (it is then written down); false when it may go on now. Held
    /// calls go out before any new one, so the order holds even when consent came between two calls.
    /// </summary>
    private bool Held(in HeldCall call)
    {
        if (consentGiven || OpenIfConsented())
        {
            return false;
        }
        if (held.Count == 0)
        {
            Log($"ads: waiting for the player's consent ('{Settings.ConsentKey}' is not 1); calls are held until then");
        }
        held.Add(call);
        version++;
        return true;
    }

    /// <summary>Opens the gate once consent is stored and carries out what waited for it.</summary>
    private bool OpenIfConsented()
    {
        if (consentGiven)
        {
            return true;
        }
        if (Settings.ConsentKey.Length > 0 && engine.Settings.GetInt(Settings.ConsentKey) != 1)
        {
            return false;
        }
        consentGiven = true;
        version++;
        if (held.Count > 0)
        {
            Log(string.Create(CultureInfo.InvariantCulture, $"ads: consent stored at {T(Now)} s; carrying out the {held.Count} held calls in order"));
        }
        // A held call may itself ask for more (a view's load); those go through now that the gate is open.
        for (int i = 0; i < held.Count; i++)
        {
            CarryOut(held[i]);
        }
        held.Clear();
        return true;
    }

    private void CarryOut(in HeldCall c)
    {
        switch (c.Kind)
        {
            case HeldKind.SdkKey: SetSdkKey(c.Text); break;
            case HeldKind.Initialise: Initialise(); break;
            case HeldKind.Load: Load(c.Format, c.Text); break;
            case HeldKind.Show: Show(c.Format, c.Text, c.Placement, c.CustomData); break;
            case HeldKind.CreateView: CreateView(c.Format, c.Text, c.Number); break;
            case HeldKind.ViewVisible: SetViewVisible(c.Format, c.Text, c.Number != 0); break;
        }
    }

    private enum HeldKind
    {
        SdkKey,
        Initialise,
        Load,
        Show,
        CreateView,
        ViewVisible,
    }

    /// <summary>One call as it was made: which, for which unit, with its own values.</summary>
    private readonly record struct HeldCall(
        HeldKind Kind,
        AdFormat Format = AdFormat.Banner,
        string Text = "",
        int Number = 0,
        string? Placement = null,
        string? CustomData = null);
}
