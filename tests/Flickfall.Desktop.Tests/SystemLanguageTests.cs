/*
 * Checks the starting language picked from a locale, written with underscores or hyphens, with or
 * without an encoding suffix: the listed Taiwan, Hong Kong and Macau forms give traditional
 * Chinese; the simplified Chinese and British forms, "C", empty and null give English.
 */
using Flickfall.Desktop.Platform;
using Flickfall.Game.Texts;

namespace Flickfall.Desktop.Tests;

public sealed class SystemLanguageTests
{
    [Theory]
    [InlineData("zh_TW.UTF-8", GameTexts.TraditionalChinese)]
    [InlineData("zh_HK", GameTexts.TraditionalChinese)]
    [InlineData("zh-Hant-MO", GameTexts.TraditionalChinese)]
    [InlineData("zh-TW", GameTexts.TraditionalChinese)]
    [InlineData("zh_CN.UTF-8", GameTexts.English)]
    [InlineData("zh-Hans", GameTexts.English)]
    [InlineData("en_GB.UTF-8", GameTexts.English)]
    [InlineData("C", GameTexts.English)]
    [InlineData("", GameTexts.English)]
    [InlineData(null, GameTexts.English)]
    public void Chinese_of_Taiwan_Hong_Kong_and_Macau_starts_in_traditional_chinese(string? locale, string expected)
    {
        Assert.Equal(expected, SystemLanguage.LanguageFor(locale));
    }
}
