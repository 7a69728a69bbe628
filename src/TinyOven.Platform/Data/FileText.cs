namespace TinyOven.Platform.Data;

/// <summary>
/// A data file as read once: its path, its name in faults, and its text or why it could not be read. The
/// start reads a file into one of these and hands it to every reader that wants it, so none opens it again.
/// </summary>
public sealed record FileText(string Path, string Shown, string? Text, string? Problem)
{
    /// <summary>Reads the file now (a regular file within <paramref name="maxBytes"/>, as every data file is read).</summary>
    public static FileText Read(string path, string shown, long maxBytes = DataFile.MaxBytes)
    {
        string? text = DataFile.ReadText(path, out string? problem, maxBytes);
        return new FileText(path, shown, text, problem);
    }

    /// <summary>The text, or null with the fault every reader gives a file it cannot read.</summary>
    public string? TextOrFault(ContentFaults faults)
    {
        if (Text is null)
        {
            faults.Add(Shown, 1, YamlText.CannotRead(Problem));
        }
        return Text;
    }
}
