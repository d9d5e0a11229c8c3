/*
 * Feeds small camera sections through the whole level load and checks what comes out. Each bad row
 * is put into the fixture level by DataFixtures.With, parsed by GameData.Parse and matched against
 * the error it must raise; one good section must come back with its numbers unchanged.
 */
namespace Brinewatch.Game.Tests;

/// <summary>The follow view's zoom limits and the lens are level data, checked when the level loads.</summary>
public class CameraDataTests
{
    // camera section of the fixture level -> error field, rule
    public static TheoryData<string, string, string> BadCameras => new()
    {
        { """{ "FollowPlayerCameraForwardDistanceRange": [10, -5] }""", "FollowPlayerCameraForwardDistanceRange", "min (first) must not exceed max (second)" },
        { """{ "FollowPlayerCameraForwardDistanceRange": [5, 20] }""", "FollowPlayerCameraForwardDistanceRange", "must hold 0" },
        { """{ "FollowPlayerCameraForwardDistanceRange": [-20, -5] }""", "FollowPlayerCameraForwardDistanceRange", "must hold 0" },
        { """{ "FollowPlayerCameraForwardDistance": 30, "FollowPlayerCameraForwardDistanceRange": [-30, 10] }""",
            "FollowPlayerCameraForwardDistanceRange", "zooming in by 30 would take the camera through its target at FollowPlayerCameraForwardDistance 30" },
        { """{ "FieldOfView": 5 }""", "FieldOfView", "must be from 20 to 90" },
        { """{ "FieldOfView": 150 }""", "FieldOfView", "must be from 20 to 90" },
    };

    [Theory]
    [MemberData(nameof(BadCameras))]
    public void A_bad_follow_view_names_the_file_the_path_and_the_rule(string camera, string field, string rule)
    {
        // The fixture level has no Camera member, so With adds one; settings the row leaves out
        // are not in the JSON at all.
        var files = DataFixtures.Files(DataFixtures.With(DataFixtures.Level, "Camera", camera));
        var e = Assert.Throws<DataValidationException>(() => GameData.Parse(files));
        // Exactly one error may match on file, path, field and rule together, so the same fault
        // reported twice fails too.
        Assert.Single(e.Errors, error => error.File == "Levels/Level_1.json" && error.JsonPath == "$.Camera." + field
            && error.Field == field && error.Rule.Contains(rule, StringComparison.Ordinal));
    }

    [Fact]
    public void A_follow_view_with_room_to_zoom_loads()
    {
        // Zooming in by 5 from 100 still leaves 95 to the target, [-5, 30] holds 0, and 55 lies
        // within 20 to 90.
        var files = DataFixtures.Files(DataFixtures.With(DataFixtures.Level, "Camera",
            """{ "FollowPlayerCameraForwardDistance": 100, "FollowPlayerCameraForwardDistanceRange": [-5, 30], "FieldOfView": 55 }"""));
        var camera = GameData.Parse(files).Levels[0].Camera;
        Assert.Equal((100f, new System.Numerics.Vector2(-5f, 30f), 55f),
            (camera.FollowPlayerCameraForwardDistance, camera.FollowPlayerCameraForwardDistanceRange, camera.FieldOfView));
    }
}
