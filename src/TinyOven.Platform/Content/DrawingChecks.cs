using TinyOven.Platform.Data;

namespace TinyOven.Platform.Content;

/// <summary>
/// Every drawing read whole, as the window reads one before drawing it: a drawing the window would show
/// as the placeholder is a fault here, in the same words at the same line. The start reads only the root
/// tag of each (for its size), so this runs when validating, not at every start.
/// </summary>
internal static class DrawingChecks
{
    public static void Check(AssetCatalog catalog, ContentPaths paths, ContentFaults faults)
    {
        var files = catalog.DrawingFiles.ToArray();
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (DrawingReader.CheckFile(file, out _) is { } fault)
            {
                faults.Add(paths.Display(file), fault.Line, fault.Message);
            }
        }
    }
}
