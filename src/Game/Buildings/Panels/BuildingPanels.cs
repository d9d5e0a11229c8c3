using System.Numerics;
using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>The floating repair panel over one building.</summary>
public class RepairPanelHandler : Behaviour
{
    /// <summary>Places the panel over the building it serves.</summary>
    public virtual void SetUp(Vector3 position, Building building)
    {
    }

    /// <summary>Opens the panel.</summary>
    public virtual void ActivatePanel()
    {
    }

    /// <summary>Closes the panel without repairing.</summary>
    public virtual void Cancel()
    {
    }

    /// <summary>Redraws prices and health.</summary>
    public virtual void RefreshView()
    {
    }
}

/// <summary>The floating demolish panel over one building.</summary>
public class RemovePanelHandler : Behaviour
{
    /// <summary>Places the panel over the building it serves.</summary>
    public virtual void SetUp(Vector3 position, Building building)
    {
    }

    /// <summary>Opens the panel.</summary>
    public virtual void ActivatePanel()
    {
    }

    /// <summary>Closes the panel without demolishing.</summary>
    public virtual void Cancel()
    {
    }
}

/// <summary>The floating build-confirmation panel over a sketch.</summary>
public class BuildPanelHandler : Behaviour
{
    /// <summary>Places the panel over the sketch it serves.</summary>
    public virtual void SetUp(Vector3 position, Building building)
    {
    }

    /// <summary>Opens the panel.</summary>
    public virtual void ActivatePanel()
    {
    }

    /// <summary>Hides the panel.</summary>
    public virtual void HideView()
    {
    }
}
