using System.Numerics;
using Flickfall.Host.Core;
using Flickfall.Host.Services;
using Flickfall.Host.UI;

namespace Flickfall.Host.Tests;

/// <summary>The scene fingerprint hashes the run, not who has looked at it: a run drawn in a window and the same run played headless hash alike.</summary>
public class SceneFingerprintTests
{
    [Fact]
    public void A_text_read_by_the_renderer_hashes_as_one_never_read_and_a_change_of_what_it_shows_changes_the_hash()
    {
        var (drawn, drawnText) = HostWithCaption();
        var (headless, headlessText) = HostWithCaption();
        var fingerprint = new SceneFingerprint();

        // The window's renderer reads every text each frame; a headless host never does.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Equal("Score: 12", drawnText.Text);
            drawn.RunFrame(1f / 60);
            headless.RunFrame(1f / 60);
            Assert.Equal(fingerprint.Of(drawn), fingerprint.Of(headless));
        }

        // A switch of language is read afresh, and still hashes alike.
        drawn.Texts.SetLanguage("fr");
        headless.Texts.SetLanguage("fr");
        Assert.Equal("Points : 12", drawnText.Text);
        Assert.Equal(fingerprint.Of(drawn), fingerprint.Of(headless));

        // What the text is set to is the run's, whether or not it was read.
        headlessText.SetText("hud.score", new TextArg("n", 13));
        Assert.NotEqual(fingerprint.Of(drawn), fingerprint.Of(headless));
        headlessText.SetText("hud.score", new TextArg("n", 12));
        Assert.Equal(fingerprint.Of(drawn), fingerprint.Of(headless));
        headlessText.Text = "Score: 12";
        Assert.NotEqual(fingerprint.Of(drawn), fingerprint.Of(headless));
    }

    private static (GameHost Host, UiText Text) HostWithCaption()
    {
        var host = new GameHost();
        host.Texts.AddTable("en", new Dictionary<string, string> { ["hud.score"] = "Score: {n}" });
        host.Texts.AddTable("fr", new Dictionary<string, string> { ["hud.score"] = "Points : {n}" });
        UiText text = null!;
        host.Scenes.Register("Screen", h =>
        {
            var caption = new SceneObject("Caption");
            caption.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, SizeDelta = new Vector2(400, 60) });
            // Set before the object joins the scene, as the scenes' builders do: the words are worked out on the first read.
            text = caption.AddComponent(new UiText());
            text.SetText("hud.score", new TextArg("n", 12));
            h.Scenes.Add(caption);
        });
        host.Scenes.LoadSceneNow("Screen");
        return (host, text);
    }
}
