using Brinewatch.Engine;

namespace Brinewatch.Game;

/// <summary>
/// The banner ad of the pause screen, bottom centre. A banner that finishes loading after the player has
/// already resumed (or left) stays hidden: it belongs to the pause screen only.
/// </summary>
public sealed class PauseBanner
{
    /// <summary>The ad unit of the banner.</summary>
    public const string AdBannerUnitId = "Banner_Android";

    private int _request;
    private bool _wanted;

    /// <summary>Asks for a banner; it shows when it has loaded, if still wanted.</summary>
    public void Show(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _wanted = true;
        int request = ++_request;
        var advertising = world.Platform.Advertising;
        try
        {
            advertising.SetBannerPosition(BannerPosition.BottomCenter);
            advertising.LoadBanner(new BannerLoadOptions
            {
                LoadCallback = () => OnBannerLoaded(world, request),
                ErrorCallback = static _ => { },
            });
        }
        catch (Exception ex)
        {
            world.Log.Warning($"Error loading the banner {AdBannerUnitId}: {ex.Message}");
        }
    }

    /// <summary>Takes the banner off the screen, keeping it loaded.</summary>
    public void Hide(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _wanted = false;
        try
        {
            world.Platform.Advertising.HideBanner(false);
        }
        catch (Exception ex)
        {
            world.Log.Warning($"Error hiding the banner {AdBannerUnitId}: {ex.Message}");
        }
    }

    /// <summary>Drops any load still on its way (the pause screen is gone).</summary>
    public void Forget() => _wanted = false;

    private void OnBannerLoaded(World world, int request)
    {
        if (!_wanted || request != _request) return;
        try
        {
            world.Platform.Advertising.ShowBanner(AdBannerUnitId);
        }
        catch (Exception ex)
        {
            world.Log.Warning($"Error showing the banner {AdBannerUnitId}: {ex.Message}");
        }
    }
}
