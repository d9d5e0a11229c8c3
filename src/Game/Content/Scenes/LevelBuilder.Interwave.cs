using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

public sealed partial class LevelBuilder
{
    // Between waves: the builder, fix-all and refit buttons with their confirmations.
    private InterwavePanelHandler InterwavePanel(RectTransform root) =>
        new GameObject("InterwavePanel").AddComponent<InterwavePanelHandler>();
}
