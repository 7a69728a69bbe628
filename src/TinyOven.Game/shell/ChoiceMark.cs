using TinyOven.Platform.Scenes;

/// <summary>
/// Keeps the child's choice marked among a row of buttons: each button's press calls <see cref="mark_fun"/>
/// with its place, which shows that button's mark and hides the others, so the chosen one stays marked
/// while the child goes on using it.
/// </summary>
public class ChoiceMark : Component
{
    /// <summary>One mark per button, in the buttons' order; all hidden until the first choice.</summary>
    public List<SceneObject> listofmarks = [];

    public void mark_fun(int n)
    {
        for (int i = 0; i < listofmarks.Count; i++)
        {
            listofmarks[i]?.SetActive(i == n);
        }
    }
}
