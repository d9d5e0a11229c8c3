using Brinewatch.Engine;

namespace Brinewatch.Desktop;

/// <summary>Something drawn over the 3D scene at full window resolution (the interface, debug text).</summary>
internal interface IOverlayPass
{
    /// <summary>Draws in window pixels (raylib's top-left origin); called between BeginDrawing and EndDrawing.</summary>
    void Draw(World world, int windowWidth, int windowHeight);
}
