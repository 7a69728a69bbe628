namespace pizza;

/// <summary>How a pizza contact recipe recognises its pair: by names, by name and tag, or by tags.</summary>
public enum TriggerMode
{
    ptp = 0,
    ptt = 1,
    ttt = 2,
}
