using System.Reflection;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>Development aid: copies of component state; the game itself never calls it.</summary>
public static class ComponentUtility
{
    /// <summary>
    /// Sets every public field of <paramref name="to"/> to the value in <paramref name="from"/>, for the
    /// fields of from's runtime type in the order the type lists them. References are shared.
    /// </summary>
    public static void CopyComponent<T>(T from, T to) where T : Component
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var type = from.GetType();
        if (!type.IsInstanceOfType(to))
            throw new ArgumentException($"Cannot copy the fields of a {type.Name} onto a {to.GetType().Name}", nameof(to));
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            field.SetValue(to, field.GetValue(from));
    }
}
