using Microsoft.Extensions.Logging;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Frontend;

/// <summary>
/// The two outside pages of the settings: the privacy policy and the store page. Their addresses
/// are settings of the build; only http and https addresses are ever handed to the browser.
/// </summary>
public sealed class CustomManu : Behaviour
{
    public static CustomManu? cm;

    /// <summary>"This page isn't available yet".</summary>
    public const string TXT_NO_PAGE = "TXT_NO_50174";

    /// <summary>The privacy policy's address; empty opens nothing.</summary>
    public static string PrivacyUrl { get; set; } = "";

    /// <summary>The app's store page (the same page the rate-us prompt opens); empty opens nothing.</summary>
    public static string StoreUrl { get; set; } = "";

    protected override void Start() => cm = this;

    protected override void OnDestroy()
    {
        if (cm == this) cm = null;
    }

    public void privacy() => Open(PrivacyUrl);

    /// <summary>Opens the store page; unlike the rate-us prompt it leaves the stored "rate" flag alone.</summary>
    public void RateUs() => Open(StoreUrl);

    /// <summary>True when <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Services.Log(nameof(CustomManu)).LogWarning("Not opening {Url}: only http and https addresses are opened", url);
            // No address is set (or not a web one): the button says why it opened nothing.
            ScreenPorts.Toasts?.Show(TXT_NO_PAGE, true);
            return false;
        }
        return Services.Device.OpenUrl(url);
    }
}
