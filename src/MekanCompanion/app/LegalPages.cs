namespace MekanCompanion.App;

/// <summary>The addresses of the five legal pages the settings screen opens.</summary>
public sealed record LegalPages(string TermsOfUse, string PrivacyPolicy, string CaliforniaRights, string DoNotSellMyInfo, string ChildrenOnlinePrivacy)
{
    /// <summary>The app's own pages.</summary>
    public static LegalPages Default { get; } = new(
        "https://mekan-companion.example/terms",
        "https://mekan-companion.example/privacy",
        "https://mekan-companion.example/privacy#california",
        "https://mekan-companion.example/privacy/do-not-sell",
        "https://mekan-companion.example/privacy/children");
}
