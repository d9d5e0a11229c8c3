using System.Text.Json.Serialization;

namespace Brinewatch.Game;

/// <summary>The shape of Services.json: identifiers the outside services issued for this build. Read-only once loaded.</summary>
public sealed class ServicesFile : IValidatedData
{
    /// <summary>The advertising service's identifier of the game (opaque).</summary>
    [JsonRequired]
    public string AdvertisingGameId { get; init; } = string.Empty;

    void IValidatedData.Validate(DataChecks check)
    {
        check.Name(nameof(AdvertisingGameId), AdvertisingGameId);
        // The identifier goes into the client as it is: surrounding blanks are a copying slip.
        if (AdvertisingGameId.Length > 0 && AdvertisingGameId.Trim().Length != AdvertisingGameId.Length)
            check.Fail(nameof(AdvertisingGameId), AdvertisingGameId, "has blanks around it");
    }
}
