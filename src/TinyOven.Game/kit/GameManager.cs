using System.Numerics;

/// <summary>
/// Where the latest press left its object: one saved state for the whole game, so a release always
/// gives back what the most recent press took. Plain object, created on first use, never saved.
/// </summary>
public sealed class GameManager
{
    public static GameManager? instance;
    /// <summary>No operation of the system reads or writes it.</summary>
    public bool check;
    /// <summary>No operation of the system reads or writes it.</summary>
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
    /// <summary>The dragged object's world position at the latest press.</summary>
    public Vector3 is_old_position;
    /// <summary>The dragged object's world rotation at the latest press.</summary>
    public Vector3 is_old_rotation;
    /// <summary>The dragged object's local scale at the latest press of a component whose scale_val is not (0, 0).</summary>
    public Vector3 is_old_scale;
    /// <summary>No operation of the system reads or writes it.</summary>
    public bool b_is_tf;
    /// <summary>No operation of the system reads or writes it.</summary>
    public float f_is_scaling;

    private GameManager()
    {
    }

    // Main thread only, so no lock.
    public static GameManager Instance => instance ??= new GameManager();
}
