using TinyOven.Platform.Photos;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// The gallery in a real window with a photo the game took itself: the camera button of the eaten cake's
/// step saves the frame, and the next launch's gallery hangs it on the wall and shows it large.
/// </summary>
public class GalleryWindowTests
{
    [WindowWalkthrough]
    public void APhotoTakenWhilePlaying_HangsInTheGallery_AndComesUpLarge()
    {
        string temp = Directory.CreateTempSubdirectory("tinyoven-gallery-window-").FullName;
        string pictures = Path.Combine(temp, "pictures");
        string settings = Path.Combine(temp, "settings.json");
        File.WriteAllText(settings, """{"panelobj": 1, "privacy": 1}""");
        File.WriteAllText(Path.Combine(temp, "photo.txt"), """
            expect scene Scene7
            wait 1
            expect active Camera
            tap Camera
            wait 1.5
            wait 0.5
            """);
        File.WriteAllText(Path.Combine(temp, "gallery.txt"), """
            expect scene Gallery
            expect active Wall/Content/Photo0 within 2
            wait 1
            tap Wall/Content/Photo0
            expect active Large within 0.5
            wait 1
            """);
        try
        {
            var took = WindowRun.App(["--scene", "Scene7", "--seconds", "20", "--content", RepoPaths.Content, "--settings", settings,
                "--pictures", pictures, "--script", Path.Combine(temp, "photo.txt")]);
            Assert.True(took.ExitCode == 0, $"exit {took.ExitCode}\n{took.StdOut}\n{took.StdErr}");
            var photo = Assert.Single(PhotoShelf.List(pictures, out _));
            Assert.Equal("cake", photo.Name);

            string shot = Path.Combine(temp, "large.png");
            var shown = WindowRun.App(["--scene", "Gallery", "--seconds", "20", "--content", RepoPaths.Content, "--settings", settings,
                "--pictures", pictures, "--script", Path.Combine(temp, "gallery.txt"), "--screenshot", shot]);
            Assert.True(shown.ExitCode == 0, $"exit {shown.ExitCode}\n{shown.StdOut}\n{shown.StdErr}");
            Assert.DoesNotContain("gallery: skipped", shown.StdErr + shown.StdOut);

            // The large photo is the cake's own frame: the middle of the screenshot is the photo's middle, not the wall.
            var frame = PngReader.ReadScaled(shot, 64, 36);
            var small = PngReader.ReadScaled(photo.Path, 64, 36);
            int at = (18 * 64 + 32) * 4;
            int difference = Math.Abs(frame.Rgba[at] - small.Rgba[at]) + Math.Abs(frame.Rgba[at + 1] - small.Rgba[at + 1]) + Math.Abs(frame.Rgba[at + 2] - small.Rgba[at + 2]);
            Assert.True(difference < 60, $"the middle of the screen is not the photo's middle ({difference})");
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
