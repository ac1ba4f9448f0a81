/*
 * Feeds culture names to DeviceLanguage.EnglishNameOf and compares the answer with the expected
 * table name. The cases mix plain languages, regions and scripts, and cultures without a table of
 * their own, which give Unknown.
 */
using System.Globalization;
using Quillrun.Engine;

namespace Quillrun.Tests.Localisation;

/// <summary>The desktop reports the OS culture by the English name of the language table it picks.</summary>
public class DeviceLanguageTests
{
    /// <summary>
    /// The Chinese rows show the order of the rules: zh-HK gives Traditional by its region, yet
    /// zh-Hans-HK gives Simplified because the script is named. Bare zh names neither and stays
    /// Chinese. Elsewhere the region makes no difference: fr-CA and fr-FR both give French.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "French")]
    [InlineData("en-US", "English")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("sr-Latn-RS", "SerboCroatian")]
    [InlineData("hr-HR", "SerboCroatian")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-HK", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("sw-KE", "Unknown")]
    [InlineData("", "Unknown")]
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
