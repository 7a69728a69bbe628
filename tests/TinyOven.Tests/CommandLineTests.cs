/*
 * Checks how the app's arguments are parsed, both the message for each kind of mistake and the
 * values read when all is well. Parse reports a mistake through its out parameter, which stays
 * null on success, so callers must look at it before they use the result.
 */
namespace TinyOven.Tests;

public class CommandLineTests
{
    /// <summary>
    /// An option name is not taken as a value, so "--pictures" followed by "--headless" counts as
    /// missing one. An empty string counts as missing too, and numbers out of range get the same
    /// message as text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--settings", "" }, "--settings needs a value")]
    [InlineData(new[] { "--pictures", "--headless" }, "--pictures needs a value")]
    [InlineData(new[] { "--seconds", "" }, "--seconds needs a number")]
    [InlineData(new[] { "--seconds", "soon" }, "--seconds needs a number")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds needs a number")]
    [InlineData(new[] { "--frobnicate" }, "unknown option '--frobnicate'")]
    [InlineData(new[] { "--cake" }, "--cake needs a cake number, 0 to 4")]
    [InlineData(new[] { "--cake", "5" }, "--cake needs a cake number, 0 to 4")]
    [InlineData(new[] { "--cake", "-1" }, "--cake needs a cake number, 0 to 4")]
    [InlineData(new[] { "--cake", "lemon" }, "--cake needs a cake number, 0 to 4")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window")]
    public void Mistakes_GiveAMessage(string[] args, string message)
    {
        CommandLine.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void AllOptions_AreRead()
    {
        // The cake number 4 is the highest allowed. The option "--validate" comes last because the
        // plain names after it are collected as its files.
        var cl = CommandLine.Parse(
            ["--headless", "--scene", "Scene1", "--cake", "4", "--seconds", "2.5", "--script", "s.txt", "--settings", "x.json", "--pictures", "Photos", "--validate", "a.yaml", "b.yaml"],
            out var error);
        Assert.Null(error);
        Assert.True(cl.Headless);
        Assert.Equal("Scene1", cl.Scene);
        Assert.Equal(4, cl.Cake);
        Assert.Equal(2.5, cl.Seconds);
        Assert.Equal("s.txt", cl.Script);
        Assert.Equal("x.json", cl.Settings);
        Assert.Equal("Photos", cl.Pictures);
        Assert.True(cl.Validate);
        Assert.Equal(["a.yaml", "b.yaml"], cl.ValidateFiles);
    }
}
