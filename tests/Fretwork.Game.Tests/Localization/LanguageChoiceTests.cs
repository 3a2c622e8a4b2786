/*
 * Follows a language choice from the settings panel to the texts on screen and through restarts of
 * the game. Each test has its own settings folder, and building one ScreenFixture after another on
 * that folder plays the part of a restart. EnglishLeftOnScreen does the main check: it compares
 * the visible texts with the packaged English strings whose German differs. The fixtures must be
 * disposed one before the next starts, because the later one reads what the earlier one saved.
 */
using System.Xml.Linq;
using Fretwork.Engine;
using Fretwork.Game.Tests.SoloMode;
using Guitar;
using Guitar.SoloMode;
using Utils.Localization;

namespace Fretwork.Game.Tests.Localization;

public sealed class LanguageChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test, so the folder is shared by the fixtures of
    /// one test but not between tests. Dispose deletes it after the test method has ended and its
    /// fixtures are closed.
    /// </summary>
    private readonly string prefs = Directory.CreateTempSubdirectory("fretwork-language-").FullName;

    public void Dispose() => Directory.Delete(prefs, true);

    /// <summary>English texts that read differently in German (language names are written in their own language everywhere).</summary>
    private static readonly Lazy<HashSet<string>> EnglishOnly = new(() =>
    {
        // Attribute ids become dictionary keys, so a duplicate id in a packaged file makes
        // ToDictionary throw and fails the tests that use the set.
        Dictionary<string, string> Read(string language) => XDocument.Load(Path.Combine(AppContext.BaseDirectory, "resources", "LocalizedResorces", "Strings", language + ".xml"))
            .Descendants("SerializedResource").ToDictionary(e => (string)e.Attribute("id"), e => (string)e.Element("Value"));
        var english = Read("English");
        var german = Read("German");
        // An id missing from German, or with the same text in both languages, is left out, since
        // its text on screen would prove nothing. The languages' own names are taken out because
        // they stay as they are after a switch.
        return english.Where(e => german.TryGetValue(e.Key, out var g) && g != e.Value).Select(e => e.Value)
            .Except(Languages.Offered.Select(l => l.OwnName)).ToHashSet();
    });

    /// <summary>Texts shown now (in every scene and the shell) that were left in English.</summary>
    private static string[] EnglishLeftOnScreen(Runtime runtime) =>
        runtime.Scenes.AllNodes().Concat(runtime.Scenes.PersistentScene.AllNodes()).Distinct()
            .Select(n => n.GetComponent<TextRenderer>()).Where(t => t is { IsActiveAndEnabled: true } && EnglishOnly.Value.Contains(t.Text))
            .Select(t => t.Node.Name + ": " + t.Text).ToArray();

    /// <summary>
    /// Single makes the test fail if the panel offers the language twice or not at all.
    /// </summary>
    private static LanguageOption Option(SettingsPanel panel, SystemLanguage language) =>
        panel.Node.Find("Language").GetComponentsInChildren<LanguageOption>().Single(o => o.language == language);

    /// <summary>
    /// Waits until the panel has stopped moving, for at most 300 steps, so that taps land on
    /// options at rest.
    /// </summary>
    private static SettingsPanel OpenPanel(ScreenFixture f)
    {
        var panel = SettingsPanel.Instance;
        panel.Show();
        f.Host.StepUntil(() => !panel.moving, 300);
        return panel;
    }

    [Fact]
    public void Choosing_German_switches_every_text_at_once_and_a_restart_keeps_it()
    {
        using (var f = new ScreenFixture(prefs))
        {
            var panel = OpenPanel(f);
            Assert.True(Option(panel, SystemLanguage.English).IsLit);
            // Proves that the search finds English texts at all; without it the Assert.Empty
            // checks below could pass on an empty set.
            Assert.NotEmpty(EnglishLeftOnScreen(f.Runtime));

            f.Tap(Option(panel, SystemLanguage.German).Node);
            Assert.Equal(SystemLanguage.German, LocalizationManager.Instance.CurrentLanguage);
            Assert.True(Option(panel, SystemLanguage.German).IsLit);
            Assert.False(Option(panel, SystemLanguage.English).IsLit);
            Assert.Empty(EnglishLeftOnScreen(f.Runtime));

            // What was hidden during the switch (the folded menu) is German once it opens.
            panel.Close();
            f.Host.StepUntil(() => !panel.Node.ActiveSelf, 300);
            f.Manager.downMenuButton.Show();
            f.Host.Step(20);
            Assert.Equal("Bundnummern", f.Find("FretNumbers").GetComponentInChildren<TextRenderer>().Text);
            Assert.Empty(EnglishLeftOnScreen(f.Runtime));
        }

        // Same folder, new fixture: German must now come from the saved settings, as nothing here
        // has chosen it.
        using (var f = new ScreenFixture(prefs))
        {
            Assert.Equal(SystemLanguage.German, GameManager.Instance.Settings.currentLanguage);
            var panel = OpenPanel(f);
            Assert.Equal("Einstellungen", panel.Node.Find("Title").GetComponent<TextRenderer>().Text);
            Assert.True(Option(panel, SystemLanguage.German).IsLit);
            Assert.Empty(EnglishLeftOnScreen(f.Runtime));

            // Chord mode, its bottom bar and the banner follow as well; back to English from there.
            GameManager.Instance.LoadScene(GameManager.Scenes.ChordModeScene, false);
            f.Host.Step(40);
            Assert.Empty(EnglishLeftOnScreen(f.Runtime));
            GameManager.Instance.ChangeLanguage(SystemLanguage.English);
            // No step runs between the change and this check, so the banner's label has to change
            // within the ChangeLanguage call itself.
            Assert.Equal("Play the demo", f.Runtime.Scenes.PersistentScene.AllNodes().First(n => n.Name == "Play").GetComponentInChildren<TextRenderer>().Text);
        }
        // ChangeLanguage must have stored English by itself, since the fixture before made no call
        // to SaveSettings.
        using (var f = new ScreenFixture(prefs))
            Assert.Equal(SystemLanguage.English, LocalizationManager.Instance.CurrentLanguage);
    }

    [Fact]
    public void A_stored_language_without_texts_is_logged_and_the_game_stays_in_English()
    {
        using (var f = new ScreenFixture(prefs))
        {
            // The setting is written directly rather than through ChangeLanguage, so that French
            // reaches the saved settings although its texts cannot be loaded.
            GameManager.Instance.Settings.currentLanguage = SystemLanguage.French;
            GameManager.Instance.SaveSettings();
        }
        using var g = new ScreenFixture(prefs);
        Assert.True(g.Host.LogSink.Contains(LogLevel.Error, "Error in loading localized strings for language French."));
        Assert.Equal(SystemLanguage.English, LocalizationManager.Instance.CurrentLanguage);
        Assert.Equal("Settings", OpenPanel(g).Node.Find("Title").GetComponent<TextRenderer>().Text);
    }
}
