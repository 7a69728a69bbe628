using System.Numerics;

namespace pizza;

/// <summary>
/// Where the latest press in the pizza mode left its object: one saved state for the whole game, kept
/// apart from the dessert mode's so neither mode's release gives back what the other's press took.
/// Plain object, created on first use, never saved.
/// </summary>
public sealed class GameManager
{
    public static GameManager? instance;
    public bool check;
    public int i_is_getInt;
    public bool b_tab_1;
    public bool b_tab_2;
    public bool b_tab_3;
    public bool b_tab_4;
    public bool b_tab_5;
    public bool b_gift_p_1;
    public bool b_gift_p_2;
    public bool b_gift_p_3;
    public bool b_gift_p_4;
    public bool b_gift_p_5;
    public bool b_gift_p_6;
    public bool b_gift_p_7;
    public bool b_gift_p_8;
    public bool b_gift_p_9;
    public Vector3 is_old_position;
    public Vector3 is_old_rotation;
    public Vector3 is_old_scale;
    public bool b_is_tf;
    public float f_is_scaling;

    private GameManager()
    {
    }

    // Main thread only, so no lock.
    public static GameManager Instance => instance ??= new GameManager();
}
