/*
 * Checks editing in a TextField: typing, ending the edit, deleting, and which field has the keys.
 * Make builds a scene with one placed field and records its end and submit events in a single
 * list, so tests can check their order as well as their values. A tap gives a field focus, and
 * Enter, Back, a tap elsewhere or hiding the field ends the edit.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Engine.Tests;

public class UiTextFieldTests
{
    private static (UiTestScene Scene, TextField Field, List<string> Submitted) Make(string value = "Anne", int maxLength = 12)
    {
        var scene = new UiTestScene();
        var field = UiFactory.CreateTextField(scene.Root, "Name", "Your name");
        field.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(300f, 44f));
        field.MaxLength = maxLength;
        field.Value = value;
        var submitted = new List<string>();
        // The prefixes tell the two events apart in the shared list. Enter raises both, the end of
        // the edit first.
        field.OnEndEdit.AddListener(v => submitted.Add("end:" + v));
        field.OnSubmit.AddListener(v => submitted.Add("enter:" + v));
        scene.Host.Step();
        return (scene, field, submitted);
    }

    /// <summary>
    /// MaxLength is 12 and "Anne" takes 4, so only the first 8 characters of " Bonny of the Sea"
    /// fit, giving "Anne Bonny o". Control characters are dropped, which leaves just the "!". Back
    /// restores the old value and raises neither event.
    /// </summary>
    [Theory]
    // what is typed after clicking the field, how the edit ends -> value, submitted values
    [InlineData(" Bonny", "enter", "Anne Bonny", "end:Anne Bonny|enter:Anne Bonny")]
    [InlineData(" Bonny", "back", "Anne", "")]
    [InlineData(" Bonny", "click away", "Anne Bonny", "end:Anne Bonny")]
    [InlineData(" Bonny of the Sea", "enter", "Anne Bonny o", "end:Anne Bonny o|enter:Anne Bonny o")]
    [InlineData("\t\u0007!", "enter", "Anne!", "end:Anne!|enter:Anne!")]
    public void Typing_goes_in_at_the_end_and_the_edit_ends_as_a_text_box_does(string typed, string end, string value, string submitted)
    {
        var (scene, field, seen) = Make();
        var host = scene.Host;
        host.Tap(field.RectTransform.ScreenCenter);
        Assert.True(field.IsFocused);
        Assert.True(field.Caret!.Enabled);

        host.Type(typed);
        switch (end)
        {
            case "enter": host.PressKey(Key.Enter); break;
            case "back": host.PressKey(Key.Back); break;
            default: host.Tap(new Vector2(20f, 20f)); break;
        }

        Assert.False(field.IsFocused);
        Assert.False(field.Caret.Enabled);
        Assert.Equal(value, field.Value);
        Assert.Equal(submitted, string.Join("|", seen));
    }

    [Fact]
    public void Backspace_removes_one_character_a_press_repeats_while_held_and_control_takes_a_word()
    {
        var (scene, field, _) = Make("Calico Jack Rackham", maxLength: 32);
        var host = scene.Host;
        host.Tap(field.RectTransform.ScreenCenter);

        host.PressKey(Key.Backspace);
        Assert.Equal("Calico Jack Rackha", field.Value);

        host.HoldKey(Key.Backspace);
        // The press and about ten repeats take roughly 11 of the 18 characters. The range below
        // allows 8 to 14, as the exact count depends on how frames fall against the interval.
        host.StepSeconds(TextField.RepeatDelay + 10.5f * TextField.RepeatInterval);
        host.HoldKey(Key.Backspace, false);
        host.Step();
        // One on the press, then about one per interval after the delay.
        Assert.InRange(field.Value.Length, "Calico Jack Rackha".Length - 14, "Calico Jack Rackha".Length - 8);

        field.Value = "Calico Jack Rackham";
        host.HoldKey(Key.LeftControl);
        host.PressKey(Key.Backspace);
        host.HoldKey(Key.LeftControl, false);
        // Only the last word goes; the space before it stays.
        Assert.Equal("Calico Jack ", field.Value);
    }

    [Fact]
    public void The_field_keeps_the_keys_on_the_frame_it_lets_go_and_only_one_field_is_focused()
    {
        var (scene, first, seen) = Make();
        var second = UiFactory.CreateTextField(scene.Root, "Other");
        second.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), new Vector2(300f, 44f));
        var host = scene.Host;
        host.Tap(first.RectTransform.ScreenCenter);
        // Focusing another field ends the first one's edit as a click away would, so its end event
        // comes even though the text is unchanged.
        host.Tap(second.RectTransform.ScreenCenter);
        Assert.False(first.IsFocused);
        Assert.True(second.IsFocused);
        Assert.Equal(["end:Anne"], seen);
        Assert.Same(second, TextField.FocusedIn(scene.World));

        // A back-key handler of the game running after the field in the same frame leaves the press alone.
        var watcher = new GameObject(scene.World, "Watcher").AddComponent<BackWatcher>();
        watcher.Field = second;
        host.PressKey(Key.Back);
        // The field still reports capturing in the frame where Back ends its edit, which lets a
        // later handler skip that press. Once PressKey has returned, it no longer does.
        Assert.Equal([true], watcher.SeenCapturing);
        Assert.False(second.IsCapturingKeys);
        Assert.Null(TextField.FocusedIn(scene.World));

        // Hidden while typing: what was typed is kept, as clicking away would.
        host.Tap(second.RectTransform.ScreenCenter);
        host.Type("Mary");
        // Deactivating ends the edit at once; no frame is stepped before the value and focus are
        // checked.
        second.GameObject.SetActive(false);
        Assert.Equal("Mary", second.Value);
        Assert.Null(TextField.FocusedIn(scene.World));
    }

    /// <summary>
    /// Adds an entry only in frames where Back is pressed, so one press gives one entry. Field must
    /// be set before that, because Update uses it unchecked.
    /// </summary>
    private sealed class BackWatcher : Behaviour
    {
        public TextField? Field;
        public List<bool> SeenCapturing { get; } = new();

        protected internal override void Update()
        {
            if (Input.BackPressed) SeenCapturing.Add(Field!.IsCapturingKeys);
        }
    }
}
