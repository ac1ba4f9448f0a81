using System.Globalization;
using Quillrun.Desktop;

namespace Quillrun.Tests.Localisation;

public class DeviceLanguageTests
{
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("fr-CA", "French")]
    [InlineData("de-AT", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("pt-PT", "Portuguese")]
    [InlineData("es-419", "Spanish")]
    [InlineData("zh", "ChineseSimplified")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-SG", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-Hans-HK", "ChineseSimplified")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-HK", "ChineseTraditional")]
    [InlineData("zh-Hant-TW", "ChineseTraditional")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("nn", "Norwegian")]
    [InlineData("sr-Latn-RS", "SerboCroatian")]
    [InlineData("sr-Cyrl", "SerboCroatian")]
    [InlineData("hr-HR", "SerboCroatian")]
    [InlineData("bs", "SerboCroatian")]
    [InlineData("he-IL", "Hebrew")]
    [InlineData("id", "Indonesian")]
    [InlineData("uk-UA", "Ukrainian")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("fo", "Faroese")]
    // POSIX locale names, as the environment spells them.
    [InlineData("pt_BR.UTF-8", "Portuguese")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("de_DE@euro", "German")]
    // Languages the app has no name for, and no culture at all.
    [InlineData("cy-GB", "Unknown")]
    [InlineData("sw", "Unknown")]
    [InlineData("C", "Unknown")]
    [InlineData("", "Unknown")]
    public void Maps_a_culture_name_to_the_English_name_of_its_language(string culture, string expected) =>
        Assert.Equal(expected, DeviceLanguage.FromCulture(culture));

    [Theory]
    [InlineData("fr-CA", "French")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("nn-NO", "Norwegian")]
    public void Maps_the_cultures_of_the_operating_system(string culture, string expected) =>
        Assert.Equal(expected, DeviceLanguage.FromCulture(new CultureInfo(culture)));

    [Fact]
    public void The_invariant_culture_is_unknown() =>
        Assert.Equal("Unknown", DeviceLanguage.FromCulture(CultureInfo.InvariantCulture));
}
