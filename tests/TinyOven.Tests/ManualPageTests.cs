using System.Text.RegularExpressions;

namespace TinyOven.Tests;

/// <summary>The installed manual page is written by hand; an option added to the program must not be missing from it.</summary>
public class ManualPageTests
{
    private static readonly string Page = File.ReadAllText(Path.Combine(RepoPaths.Root, "packaging", "linux", "tinyoven.6"));

    public static TheoryData<string> Options()
    {
        var data = new TheoryData<string>();
        foreach (var option in Regex.Matches(CommandLine.Usage, @"(?<=^\s+)--[a-z-]+", RegexOptions.Multiline).Select(m => m.Value).Distinct())
        {
            data.Add(option);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Options))]
    public void EveryOption_HasAnEntry(string option)
    {
        // roff writes each hyphen of an option as \- ; an entry starts a line with a font macro.
        string written = option.Replace("-", @"\-");
        Assert.Matches(new Regex(@"^\.(B|BI|BR) " + Regex.Escape(written) + @"( |$)", RegexOptions.Multiline), Page);
    }

    [Fact]
    public void ExitCodes_MatchTheProgram()
    {
        var codes = Regex.Matches(CommandLine.Usage, @"(\d) (done|validation|no display|a failed|the screenshot|the run ended)");
        Assert.Equal("012345", string.Concat(codes.Select(c => c.Groups[1].Value)));
        foreach (Match code in codes)
        {
            Assert.Contains(code.Value, Page.Replace("\n", " "));
        }
    }
}
