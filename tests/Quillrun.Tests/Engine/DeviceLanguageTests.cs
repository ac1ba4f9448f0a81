/*
 * Checks that DeviceLanguage turns a culture into one fixed English language name: Serbian in
 * Latin script and Croatian share a name, Chinese is split by region or script when one is given,
 * and a language without a name of its own gives "Unknown".
 */
using System.Globalization;
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

public class DeviceLanguageTests
{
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
    public void A_culture_is_reported_by_its_English_language_name(string culture, string expected) =>
        Assert.Equal(expected, DeviceLanguage.EnglishNameOf(CultureInfo.GetCultureInfo(culture)));
}
