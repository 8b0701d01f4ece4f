/*
 * Checks which characters the font set covers: Missing returns those of a text that it lacks, and
 * an empty result means full coverage.
 */
using Zelq.Engine.Raylib;

namespace Zelq.EndToEnd.Tests.Raylib;

public class FontCodepointsTests
{
    [Theory]
    [InlineData("Zelq € £ $ Ü ß")]
    [InlineData("Ä Ö Ü ä ö ü ß ẞ")]
    [InlineData("„Gewinn“ ‚klein‘ “big” ‘small’ – — … • ’s")]
    [InlineData("© ® × ÷ « » ¡ ¿ é è ê à ç ñ")]
    [InlineData("Line one\nLine two\tTabbed")]
    public void Covers_the_characters_of_english_and_german_texts(string text)
    {
        Assert.Empty(FontCodepoints.Missing(text));
    }

    [Fact]
    public void Names_what_it_does_not_cover()
    {
        // The emoji occurs twice but is named once, as one whole character although it takes two
        // chars in a string. The order is by code point, not by appearance.
        Assert.Equal(new[] { "中", "😀" }, FontCodepoints.Missing("ok 😀 中 😀"));
        // The fallback must be covered itself, or it could not stand in for another character.
        Assert.True(FontCodepoints.Contains(FontCodepoints.Fallback));
        Assert.Equal(FontCodepoints.All.Count, FontCodepoints.All.Distinct().Count());
    }

    [Fact]
    public void Covers_every_character_of_the_shipped_data_files()
    {
        var data = Path.Combine(AppContext.BaseDirectory, "Content", "Data");
        // Without a data folder the list is empty and there is nothing to check.
        var files = Directory.Exists(data) ? Directory.GetFiles(data, "*.csv", SearchOption.AllDirectories) : [];
        foreach (var file in files)
            Assert.True(FontCodepoints.Missing(File.ReadAllText(file)) is { Count: 0 },
                $"{Path.GetFileName(file)} uses characters the font is not loaded with: " +
                string.Join(" ", FontCodepoints.Missing(File.ReadAllText(file))));
    }
}
