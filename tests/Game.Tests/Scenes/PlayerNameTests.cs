/*
 * Checks how the player's name is asked for at the first start and edited later in the settings.
 * The first test uses a real SQLite file in a temporary folder and opens it twice, so the name
 * must survive a restart; the second uses fake services that already have a name. Both put their
 * services into the platform before the menu scene loads, because the menu decides from them which
 * panel to show first.
 */
using Brinewatch.Engine;
using Brinewatch.Services;

namespace Brinewatch.Game.Tests;

public class PlayerNameTests
{
    private static HeadlessHost Menu(IGameServices services)
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        host.World.Platform.GameServices = services;
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Fails unless exactly one menu panel is visible.
    /// </summary>
    private static string Showing(HeadlessHost host) =>
        Assert.Single(host.FindAll<MenuPanel>().Where(p => p.IsShown).Select(p => p.GetType().Name));

    [Theory]
    // how the first-start question is answered -> the name stored
    [InlineData("type Anne Bonny, Enter", "Anne Bonny")]
    [InlineData("type Anne Bonny, button", "Anne Bonny")]
    [InlineData("Escape", "Default Dan")]
    [InlineData("button", "Default Dan")]
    [InlineData("type    , Enter", "Default Dan")]
    [InlineData("type Bob'); DROP TABLE scores;--, Enter", "Bob'); DROP TABLE scores;--")]
    public void The_first_start_asks_once_for_the_name_and_a_blank_answer_keeps_the_default(string answer, string stored)
    {
        var folder = Directory.CreateTempSubdirectory("brinewatch-name-");
        try
        {
            var file = Path.Combine(folder.FullName, SqliteGameServices.FileName);
            // The block closes the database before the second start opens the same file.
            using (var services = new SqliteGameServices(file, new Log(), defaultName: "Default Dan"))
            {
                services.Authenticate(AuthenticationMode.NoPrompt, _ => { });
                var host = Menu(services);
                Assert.Equal(nameof(PlayerNamePanelHandler), Showing(host));
                var field = host.Find<PlayerNamePanelHandler>().NameField!;
                Assert.True(field.IsFocused);
                // The default is only a placeholder and the field itself is empty, so confirming
                // without typing falls back to it.
                Assert.Equal("Default Dan", field.Placeholder!.Value);

                // Each answer is a small script split at a comma and a space: "type Anne Bonny,
                // Enter" types the name and then presses Enter. The blank row types three spaces.
                foreach (var step in answer.Split(", "))
                {
                    if (step.StartsWith("type ", StringComparison.Ordinal)) host.Type(step["type ".Length..]);
                    else if (step == "Enter") host.PressKey(Key.Enter);
                    else if (step == "Escape") host.PressKey(Key.Back);
                    else host.Click(host.FindObject("Confirm").GetComponent<Button>()!);
                }
                host.Step();

                Assert.Equal(nameof(StartPanelHandler), Showing(host));
                // Escape answers the name question and must not also open the quit question.
                Assert.False(host.Find<QuitDialogHandler>().IsVisible);
                // The name with quotes and SQL in it has to come back character for character.
                Assert.Equal(stored, services.PlayerName);
                Assert.Empty(host.Errors);
            }

            // The next start goes straight to the start panel, under the chosen name.
            using var again = new SqliteGameServices(file, new Log(), defaultName: "Someone Else");
            again.Authenticate(AuthenticationMode.NoPrompt, _ => { });
            var next = Menu(again);
            Assert.Equal(nameof(StartPanelHandler), Showing(next));
            Assert.Equal(stored, again.PlayerName);
        }
        finally
        {
            // The second service is disposed when the try block ends, so the file is closed before
            // its folder is deleted.
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    // what is typed over the name in the settings and how the edit ends -> the name, the panel showing
    [InlineData("Mary Read", "Enter", "Mary Read", nameof(SettingsPanelHandler))]
    [InlineData("Mary Read", "click away", "Mary Read", nameof(SettingsPanelHandler))]
    [InlineData("Mary Read", "Escape", "Captain", nameof(SettingsPanelHandler))]
    [InlineData("", "Enter", "Captain", nameof(SettingsPanelHandler))]
    public void The_settings_edit_the_name_and_escape_while_typing_stays_on_the_panel(string typed, string end, string name, string panel)
    {
        var services = new FakeGameServices { PlayerName = "Captain" };
        var host = Menu(services);
        host.Click(host.FindObject("Settings").GetComponent<Button>()!);
        var field = host.Find<SettingsPanelHandler>().PlayerNameField!;
        Assert.Equal("Captain", field.Value);

        host.Click(field);
        // Clearing the old name first means the row with nothing typed ends the edit on an empty
        // field, which must restore the old name.
        for (int i = 0; i < "Captain".Length; i++) host.PressKey(Key.Backspace);
        host.Type(typed);
        if (end == "Enter") host.PressKey(Key.Enter);
        else if (end == "Escape") host.PressKey(Key.Back);
        else host.Tap(new System.Numerics.Vector2(30f, 30f));
        host.Step();

        Assert.Equal(name, services.PlayerName);
        // The field must agree with the service, so a cancelled or empty edit also puts the old
        // text back.
        Assert.Equal(name, field.Value);
        Assert.Equal(panel, Showing(host));
        // The next Escape leaves the panel as usual.
        host.PressKey(Key.Back);
        Assert.Equal(nameof(StartPanelHandler), Showing(host));
    }
}
