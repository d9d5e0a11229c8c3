using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The help cards the build-menu cards open; they come with the cards.</summary>
public sealed class HelpHandler : Behaviour
{
}
