using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>
/// Stands in front of an outside link: the link's button asks the gate, and the link's own operation
/// (bound in <see cref="onPassed"/>) runs only after a grown-up has answered the gate panel's sum.
/// </summary>
public class ParentGate : Component
{
    /// <summary>The shared gate panel of the scene.</summary>
    public GatePanel? gatePanel;

    /// <summary>What the link's button would have called, run once the gate is passed.</summary>
    [TinyOven.Platform.Web.OutsideLinkGate]
    public List<ButtonHandler> onPassed = [];

    public void ask() => Need.Set(gatePanel, nameof(gatePanel)).Ask(this);

    internal void Passed() => Engine.System<UISystem>().Run(this, nameof(ParentGate), onPassed, nameof(onPassed));
}
