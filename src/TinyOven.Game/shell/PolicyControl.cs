using TinyOven.Platform.Animation;
using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Web;

/// <summary>
/// The privacy consent panel: shown until a grown-up accepts it once, then hidden on every later launch
/// before anything is drawn.
/// </summary>
public class PolicyControl : Component
{
    /// <summary>0: the panel; 1 and 2: shown once consent is given; 3: its animator starts then.</summary>
    [MinCount(4, When = nameof(btn_accept))]
    public List<SceneObject> listofobj = [];

    /// <summary>Kept for the scene data; nothing reads it.</summary>
    public bool splash;

    protected override void Start()
    {
        if (Engine.Settings.GetInt("panelobj") == 1)
        {
            Consented();
        }
    }

    public void btn_accept()
    {
        if (listofobj.Count == 0)
        {
            return;
        }
        Engine.Settings.SetInt("panelobj", 1);
        Engine.Settings.SetInt("privacy", 1);
        Consented();
    }

    public void PrivacyPolicyLink() => OutsideLinks.Open(Engine, "privacyPolicy");

    private void Consented()
    {
        listofobj[0].SetActive(false);
        listofobj[1].SetActive(true);
        listofobj[2].SetActive(true);
        Need.Component<Animator>(listofobj[3], "element 3 of listofobj").Enabled = true;
    }
}
