using System.Text;
using System.Xml;
using TinyOven.Platform.Content;

namespace TinyOven.Platform.Tests.Content;

/// <summary>
/// The quick read of an SVG's root tag must say what the XML reader says, or step aside: a size or a line
/// that differs would move a sprite or a fault. Each case is read both ways.
/// </summary>
public class SvgRootTagTests
{
    public static TheoryData<string, bool> Heads => new()
    {
        // Read quickly: what drawing programs and the shipped art write.
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"120\" height=\"80\" viewBox=\"0 0 120 80\">", true },
        { "<?xml version=\"1.0\" encoding=\"UTF-8\" standalone=\"no\"?>\n<!-- made by hand -->\n\n<svg width='12px' height='8'/>", true },
        { "\uFEFF<svg\n  viewBox=\"0,0,64,32\"\n  xmlns:xlink=\"http://www.w3.org/1999/xlink\" xlink:href=\"#a\">", true },
        { "<!-- cake -->\n<svg width=\"1\" height=\"1\"><title>Gâteau</title>", true },
        // Left to the reader: it decides, in its own words.
        { "<!DOCTYPE svg [<!ENTITY w \"10\">]><svg width=\"&w;\" height=\"1\"/>", false },
        { "<?xml version=\"1.0\" encoding=\"ISO-8859-1\"?><svg width=\"1\" height=\"1\"/>", false },
        { "<?xml encoding=\"UTF-8\" version=\"1.0\"?><svg width=\"1\" height=\"1\"/>", false },
        { " <?xml version=\"1.0\"?><svg width=\"1\" height=\"1\"/>", false },
        { "<?xml-stylesheet href=\"a.css\"?><svg width=\"1\" height=\"1\"/>", false },
        { "<svg:svg xmlns:svg=\"http://www.w3.org/2000/svg\" width=\"1\" height=\"1\"/>", false },
        { "<svg width=\"1\" a:b=\"2\" height=\"1\"/>", false },
        { "<svg width=\"1\" width=\"2\" height=\"1\"/>", false },
        { "<svg width='1' <g/>", false },
        { "<svg width=\"1\"height=\"1\"/>", false },
        { "<svg width=\"1\r\n\" height=\"1\"/>", false },
        { "<!-- a -- b -->\n<svg width=\"1\" height=\"1\"/>", false },
        { "<!-- \r -->\r<svg width=\"1\" height=\"1\"/>", false },
        { "text<svg width=\"1\" height=\"1\"/>", false },
        { "<svgx width=\"1\" height=\"1\"/>", false },
        { "<g><svg width=\"1\" height=\"1\"/></g>", false },
        { "<svg width=\"1\" height=\"1\"", false },
        { "<svg width=\"é\" height=\"1\"/>", false },
        { "<!-- Gâteau -->\n<svg width=\"1\" height=\"1\"/>", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void QuickRead_AgreesWithTheXmlReader_OrStepsAside(string text, bool quick)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var tag = SvgRootTag.Parse(bytes);
        Assert.Equal(quick, tag != null);
        if (tag is null)
        {
            return;
        }
        using var reader = XmlReader.Create(new MemoryStream(bytes), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        reader.MoveToContent();
        Assert.Equal("svg", reader.LocalName);
        Assert.Equal(((IXmlLineInfo)reader).LineNumber, tag.Line);
        foreach (var name in new[] { "width", "height", "viewBox", "xlink:href" })
        {
            Assert.Equal(reader.GetAttribute(name), tag.Attribute(name));
        }
    }

    [Fact]
    public void ShippedArt_IsAllReadQuickly()
    {
        // The start reads every drawing's size; one that falls back to the XML reader brings its cost back.
        var slow = Directory.GetFiles(Path.Combine(RepoPaths.Content, "art"), "*.svg", SearchOption.AllDirectories)
            .Where(f => SvgRootTag.Read(f) is null).ToList();
        Assert.Empty(slow);
    }
}
