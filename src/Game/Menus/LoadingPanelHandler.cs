using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Shown while a level loads: the icon and its ring turn together, so the player sees the game is alive.</summary>
public sealed class LoadingPanelHandler : MenuPanel
{
    /// <summary>Spin speed of both images, degrees per second.</summary>
    public float LoadingIconRotationSpeed { get; set; } = 180f;

    public Image? LoadingIconImage { get; set; }
    public Image? LoadingIconImageBackground { get; set; }

    protected override void Update()
    {
        float step = LoadingIconRotationSpeed * Time.DeltaTime;
        Turn(LoadingIconImage, step);
        Turn(LoadingIconImageBackground, step);
    }

    private static void Turn(Image? image, float degrees)
    {
        if (image is null) return;
        var transform = image.Transform;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f)) * transform.LocalRotation;
    }
}
