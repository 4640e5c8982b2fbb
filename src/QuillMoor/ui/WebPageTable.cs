namespace QuillMoor.Ui;

/// <summary>
/// The game's web addresses, a setting of the build ("Common/web_pages"); a page without an
/// address has no button.
/// </summary>
public sealed class WebPageTable
{
    public const string RESOURCE = "Common/web_pages";

    public string SupportPage = "";
    public string TermsOfServicePage = "";
    public string PrivacyPolicyPage = "";
    public string StorePage = "";
    /// <summary>The page that sends a visitor to the game's store entry (path "/quillmoorstoreredirection"); shares carry it.</summary>
    public string StoreRedirectionPage = "";
}
