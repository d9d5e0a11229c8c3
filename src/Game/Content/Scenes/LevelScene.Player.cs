/*
 * Sets up the player's side of a level: starting ship, aiming aids, key bindings, and the follow
 * camera's zoom range and field of view. Build calls WirePlayer after WireHud, and the fire
 * buttons are read from the interface as that step left them. Aid then builds one aiming helper
 * for each broadside.
 */
using Brinewatch.Engine;

namespace Brinewatch.Game;

public static partial class LevelScene
{
    private static void WirePlayer(LevelContext context)
    {
        var player = context.Player;
        player.StartingShip = context.Level.Player.StartingShip;
        player.LeftAid = Aid(context.World, "Left Aid", context.Ui.ShootLeftButton);
        player.RightAid = Aid(context.World, "Right Aid", context.Ui.ShootRightButton);

        // The follow view is the gunnery view: its zoom limits and the lens keep the landing marker in sight.
        var camera = context.Level.Camera;
        context.Camera.FollowPlayerCameraForwardDistanceRange = camera.FollowPlayerCameraForwardDistanceRange;
        context.Camera.FieldOfView = camera.FieldOfView;

        // The desktop's own keys, kept with the controller as the level's bindings.
        player.UpKeyCode = Key.W;
        player.UpKeyCodeAlt = Key.Up;
        player.DownKeyCode = Key.S;
        player.DownKeyCodeAlt = Key.Down;
        player.LeftKeyCode = Key.A;
        player.LeftKeyCodeAlt = Key.Left;
        player.RightKeyCode = Key.D;
        player.RightKeyCodeAlt = Key.Right;
        player.ShootLeftKeyCode = Key.Q;
        player.ShootLeftKeyCodeAlt = Key.J;
        player.ShootRightKeyCode = Key.E;
        player.ShootRightKeyCodeAlt = Key.L;
        player.MineKeyCode = Key.Space;
        player.MineKeyCodeAlt = Key.K;
    }

    /// <summary>
    /// Both aids come from the same steps; the side one serves is decided by the player field it is
    /// stored in and the button passed. The band sits on the helper's own object and the landing
    /// marker on a child, so the marker can be moved apart from the band.
    /// </summary>
    private static ShootHelper Aid(World world, string name, Button? shootButton)
    {
        var go = new GameObject(world, name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = AimAidModels.Band;
        renderer.SharedMaterial = AimAidModels.Material(AimAidModels.PlayerColor);
        var marker = new GameObject(world, AimAidModels.MarkerName, go.Transform);
        marker.AddComponent<MeshRenderer>().Mesh = AimAidModels.Marker;
        var aid = go.AddComponent<ShootHelper>();
        aid.LandingMarker = marker.Transform;
        aid.HelperColor = AimAidModels.PlayerColor;
        aid.ButtonColor = AimAidModels.PlayerColor;
        aid.ShootButton = shootButton;
        return aid;
    }
}
