namespace Loopfolk.Services.Attribution;

/// <summary>
/// One ad's revenue as the attribution service takes it: the network that served the ad, the service that
/// mediated it, the currency, the amount and a few more texts (ad unit, ad type, country, placement).
/// </summary>
public sealed record AdRevenueRecord(
    string MonetizationNetwork,
    string MediationNetwork,
    string Currency,
    double Revenue,
    IReadOnlyList<KeyValuePair<string, string>> Additional);
