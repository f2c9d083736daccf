using Tessera.Backend.Service;

namespace Backend.Tests;

/// <summary>The display-name rules as a table: what each asked-for name is stored as, or why it is refused.</summary>
public sealed class DisplayNameRulesTests
{
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  Ada  Lovelace\u00A0 ", "Ada Lovelace")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrstuvwxy")]
    [InlineData("\uFF21\uFF44\uFF41", "Ada")]                      // full-width letters become plain ones
    [InlineData("Zoe\u0308", "Zoë")]                              // a combining accent is composed with its letter
    [InlineData("O'Neil & Co.", "O'Neil & Co.")]
    [InlineData("Jörg-Ülf_99!?", "Jörg-Ülf_99!?")]
    [InlineData("Мария", "Мария")]
    [InlineData("山田太郎", "山田太郎")]
    [InlineData("DROP TABLE players", "DROP TABLE players")]     // harmless words: stored as text like any name
    public void AcceptedNamesAreStoredNormalised(string asked, string stored)
    {
        Assert.True(DisplayNames.TryNormalise(asked, out var name, out var problem), problem);
        Assert.Equal(stored, name);
    }

    [Theory]
    [InlineData("", "3 to 25")]
    [InlineData("Al", "3 to 25")]
    [InlineData("   Al   ", "3 to 25")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "3 to 25")]
    [InlineData("<10000>", "3 to 25")]
    [InlineData("Ada\u0007", "control or invisible")]
    [InlineData("Ada\nLee", "control or invisible")]
    [InlineData("Ada\tLee", "control or invisible")]
    [InlineData("\u202EAda", "control or invisible")]             // right-to-left override
    [InlineData("Ada\u200F", "control or invisible")]             // right-to-left mark
    [InlineData("A\u200Bda", "control or invisible")]             // zero-width space
    [InlineData("Ada\uFEFF", "control or invisible")]
    [InlineData("Ada 😀", "only letters")]
    [InlineData("Robert'); DROP TABLE players;--", "only letters")]
    [InlineData("<b>Ada</b>", "only letters")]
    [InlineData("Ada\"Lee", "only letters")]
    [InlineData("\u0301\u0301\u0301", "accent")]
    [InlineData("<lone surrogate>", "broken")]
    [InlineData(null, "missing")]
    public void RefusedNamesSayWhy(string? asked, string reason)
    {
        // Test data cannot carry these two as they are.
        if (asked == "<10000>") asked = new string('a', 10_000);
        if (asked == "<lone surrogate>") asked = "Ada" + (char)0xD800;
        Assert.False(DisplayNames.TryNormalise(asked, out _, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void NamesDifferingOnlyInCaseShareTheirKey()
    {
        Assert.Equal(DisplayNames.UniquenessKey("ADA lee"), DisplayNames.UniquenessKey("ada LEE"));
        Assert.Equal(DisplayNames.UniquenessKey("JÖRG"), DisplayNames.UniquenessKey("jörg"));
        Assert.NotEqual(DisplayNames.UniquenessKey("Ada"), DisplayNames.UniquenessKey("Adam"));
    }
}
