using System.Globalization;
using Quillrun.Engine;

namespace Quillrun.Tests.Localisation;

/// <summary>Cultures whose language table is chosen by more than the language code.</summary>
public class DeviceLanguageTests
{
    [Theory]
    [InlineData("fr-CA", "French")]
    [InlineData("pt-PT", "Portuguese")]
    // The script decides over the region.
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("zh-Hant-TW", "ChineseTraditional")]
    [InlineData("zh-Hans-HK", "ChineseSimplified")]
    [InlineData("zh-SG", "ChineseSimplified")]
    [InlineData("zh-MO", "ChineseTraditional")]
    // Languages that share one table.
    [InlineData("nn-NO", "Norwegian")]
    [InlineData("nb", "Norwegian")]
    [InlineData("bs", "SerboCroatian")]
    [InlineData("sr-Cyrl", "SerboCroatian")]
    [InlineData("cy-GB", "Unknown")]
    public void Maps_the_culture_to_the_English_name_of_its_table(string culture, string expected) =>
        Assert.Equal(expected, DeviceLanguage.EnglishNameOf(CultureInfo.GetCultureInfo(culture)));
}
