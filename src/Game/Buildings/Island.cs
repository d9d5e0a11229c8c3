using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>An island of the level and the construction sites it carries.</summary>
public sealed class Island : Behaviour
{
    private ConstructionSite[] _constructionSites = [];

    /// <summary>The island's sites in level-data order.</summary>
    public ConstructionSite[] ConstructionSites
    {
        get => _constructionSites;
        set => _constructionSites = value ?? [];
    }

    /// <summary>A new array of the sites whose base-only flag equals <paramref name="baseOnly"/>, in order.</summary>
    public ConstructionSite[] GetConstructionSites(bool baseOnly)
    {
        int count = 0;
        foreach (var site in _constructionSites)
            if (site.BaseOnly == baseOnly) count++;
        var result = new ConstructionSite[count];
        int i = 0;
        foreach (var site in _constructionSites)
            if (site.BaseOnly == baseOnly) result[i++] = site;
        return result;
    }

    /// <summary>Shows exactly the sites whose base-only flag equals <paramref name="baseOnly"/>, occupied ones included.</summary>
    public void ShowConstructionSites(bool baseOnly)
    {
        foreach (var site in _constructionSites) site.GameObject.SetActive(site.BaseOnly == baseOnly);
    }

    /// <summary>Hides every site.</summary>
    public void HideConstructionSites()
    {
        foreach (var site in _constructionSites) site.GameObject.SetActive(false);
    }

    protected override void Awake() => HideConstructionSites();
}
