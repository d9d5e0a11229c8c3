/*
 * Plays short runs of Escape presses and button clicks against the main menu in a headless host,
 * then checks whether the quit question shows and whether the application was asked to quit. A row
 * of Cases is replayed in order within one fresh host, so a step acts on the state the steps
 * before it left. The asserts look at the state after the last step, not between steps.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game.Tests;

public class MainMenuQuitTests
{
    public enum Step { Back, ClickCancel, ClickQuit }

    /// <summary>
    /// Back toggles the question: three presses open, close and reopen it, so the quit button in
    /// the last row can be clicked. A quit leaves the question showing.
    /// </summary>
    public static TheoryData<Step[], bool, bool> Cases => new()
    {
        // steps, question showing after them, application asked to quit
        { [Step.Back], true, false },
        { [Step.Back, Step.Back], false, false },
        { [Step.Back, Step.ClickCancel], false, false },
        { [Step.Back, Step.ClickCancel, Step.Back], true, false },
        { [Step.Back, Step.ClickQuit], true, true },
        { [Step.Back, Step.Back, Step.Back, Step.ClickQuit], true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Escape_on_the_start_panel_asks_before_the_application_quits(Step[] steps, bool question, bool quit)
    {
        var host = new HeadlessHost(seed: 3, frameDelta: 1f / 30f);
        GameScenes.RegisterAll(host.World.Scenes, RealLevel.Data);
        host.LoadScene(LevelManager.MenuSceneName);
        host.Step(2);
        var dialog = host.Find<QuitDialogHandler>();
        // The Play button serves as a probe: a press at its centre reaches it when the question is
        // closed and nothing when it is open.
        var level = host.FindObject("Play").GetComponent<Button>()!;
        Assert.False(dialog.Dialog!.ActiveInHierarchy);

        foreach (var step in steps)
        {
            switch (step)
            {
                case Step.Back: host.PressKey(Key.Back); break;
                case Step.ClickCancel: host.Click(dialog.CancelButton!); break;
                case Step.ClickQuit: host.Click(dialog.QuitButton!); break;
            }
        }

        Assert.Equal(question, dialog.IsVisible);
        Assert.Equal(question, dialog.Dialog.ActiveInHierarchy);
        Assert.Equal(quit, ((HeadlessApplication)host.World.Platform.Application).QuitRequested);
        // While the question shows, the menu under it takes no pointer.
        Assert.Equal(question ? null : level, host.World.Ui.PressTargetAt(level.RectTransform.ScreenCenter));
        Assert.Equal(LevelManager.MenuSceneName, host.World.Scenes.ActiveScene.Name);
        Assert.Empty(host.Errors);
    }
}
