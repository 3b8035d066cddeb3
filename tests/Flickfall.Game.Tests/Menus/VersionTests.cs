/*
 * Compares the version compiled into the game with the one in the repository's build properties,
 * then with the label on the title screen. The first test reads the properties file from disk, so
 * it must run from a folder below the repository root, which RepositoryRoot looks for.
 */
using System.Globalization;
using System.Xml.Linq;
using Flickfall.Game.Core;
using Flickfall.Game.Tests.Support;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Game.Tests.Menus;

/// <summary>The version set in Directory.Build.props is the one the game shows and keeps in its play log.</summary>
public class VersionTests
{
    [Fact]
    public void The_build_version_is_the_repositorys_and_a_decimal_number_the_play_log_can_compare()
    {
        var props = XDocument.Load(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        // Single throws unless the file holds exactly one Version element.
        var set = props.Descendants("Version").Single().Value.Trim();

        Assert.Equal(set, BuildVersion.Text);
        // Only digits and one decimal point pass: 1.2 parses, while 1.2.3 or a signed number
        // fails.
        Assert.True(decimal.TryParse(BuildVersion.Text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _),
            $"'{BuildVersion.Text}' must stay major.minor: the save manager compares versions as decimal numbers.");
    }

    [Fact]
    public void The_title_screen_shows_the_version()
    {
        using var game = new TestGame(scene: GameScenes.Menu);
        game.Step();

        var label = game.Host.Scenes.Find("TitleVersion")!.RequireComponent<UiText>();
        Assert.Equal("v" + BuildVersion.Text, label.Text);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder; the parent of a drive's root is null, which ends
        // the search.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Flickfall.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (Flickfall.slnx) is not above " + AppContext.BaseDirectory);
    }
}
