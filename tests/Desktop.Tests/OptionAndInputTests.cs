/*
 * Checks the conversions between window and engine: resolution text to a size, stick and mouse
 * values to engine coordinates, device keys to engine keys, and function names to their values in
 * the shipped native library. Each test calls static members with plain inputs and shares no state
 * with the others.
 */
using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Desktop.Tests;

public class OptionAndInputTests
{
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("1x1", 1, 1)]
    [InlineData(" 1600X900 ", 1600, 900)]
    public void Resolutions_parse_as_width_by_height(string text, int width, int height)
    {
        Assert.True(DesktopOptions.TryParseResolution(text, out int w, out int h));
        Assert.Equal((width, height), (w, h));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1280")]
    [InlineData("x720")]
    [InlineData("-5x720")]
    [InlineData("1280x720x2")]
    [InlineData("20000x720")]
    public void Resolutions_that_are_not_a_size_are_refused(string text)
    {
        Assert.False(DesktopOptions.TryParseResolution(text, out _, out _));
    }

    [Fact]
    public void The_stick_is_centred_inside_the_dead_zone_and_reaches_full_deflection()
    {
        Assert.Equal(Vector2.Zero, DesktopInput.ApplyDeadZone(new Vector2(0.1f, -0.1f)));
        var just = DesktopInput.ApplyDeadZone(new Vector2(0.2f, 0f));
        // A raw 0.2 must come out below 0.1, so the range past the dead zone is rescaled from its
        // edge. Passing the raw value through would make the stick jump there.
        Assert.InRange(just.X, 0.01f, 0.1f);
        Assert.Equal(0f, just.Y);
        var full = DesktopInput.ApplyDeadZone(new Vector2(0f, -1f));
        Assert.Equal(-1f, full.Y, 4);
    }

    [Fact]
    public void Every_engine_key_has_one_device_key_and_escape_is_escape()
    {
        // Counts the device keys per engine key, so a missing key (0) and a doubled one (2) both
        // fail below.
        var mapped = new Dictionary<Key, int>();
        foreach (var (_, key) in DesktopInput.KeyTable) mapped[key] = mapped.GetValueOrDefault(key) + 1;
        foreach (Key key in Enum.GetValues<Key>())
        {
            // These two are exempt from the rule of exactly one device key.
            if (key is Key.None or Key.Back) continue;
            Assert.True(mapped.TryGetValue(key, out int count) && count == 1, $"{key} is mapped {count} times");
        }
        Assert.Contains(DesktopInput.KeyTable.ToArray(), pair => pair.Device == Raylib_cs.KeyboardKey.Escape && pair.Engine == Key.Escape);
    }

    [Fact]
    public void Keys_from_raylibs_pressed_key_queue_map_back_to_their_engine_keys()
    {
        foreach (var (device, engine) in DesktopInput.KeyTable) Assert.Equal(engine, DesktopInput.EngineKeyOf((int)device));
        Assert.Equal(Key.Escape, DesktopInput.EngineKeyOf((int)Raylib_cs.KeyboardKey.Escape));
        // Zero, a negative code, a real key without a table entry and a number far out of range
        // must all give None instead of throwing.
        foreach (int code in new[] { 0, -1, (int)Raylib_cs.KeyboardKey.KpEnter, 100_000 }) Assert.Equal(Key.None, DesktopInput.EngineKeyOf(code));
    }

    [Fact]
    public void The_glfw_setter_for_mouse_callbacks_is_found_in_the_shipped_raylib_and_nothing_in_other_bytes()
    {
        // The Linux library is read as bytes and not loaded, so the check does not depend on the
        // system running it.
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), $"{library} is missing");
        var found = ElfSymbols.Read(File.ReadAllBytes(library), "InitWindow", "glfwSetMouseButtonCallback", "NoSuchFunction");
        Assert.NotNull(found);
        Assert.NotEqual(0UL, found[0]);
        Assert.NotEqual(0UL, found[1]);
        Assert.NotEqual(found[0], found[1]);
        Assert.Equal(0UL, found[2]);

        Assert.Null(ElfSymbols.Read(new byte[4096], "InitWindow"));
        // The first 64 bytes hold just the ELF header, so the tables it points to lie past the
        // end. Unreadable input gives null for the whole call, while one unknown name gives 0 in
        // its own slot.
        Assert.Null(ElfSymbols.Read(File.ReadAllBytes(library).AsSpan(0, 64), "InitWindow"));
    }

    [Fact]
    public void Mouse_positions_turn_to_bottom_left_screen_pixels()
    {
        // The y axis flips against the height: 720 - 20 = 700, and x stays as it is.
        Assert.Equal(new Vector2(10f, 700f), DesktopInput.ToScreen(new Vector2(10f, 20f), 720));
    }
}
