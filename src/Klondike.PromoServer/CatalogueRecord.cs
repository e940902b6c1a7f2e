namespace Klondike.PromoServer;

/// <summary>One app of ours that the feed advertises; picture paths are relative to the content folder.</summary>
internal sealed record CatalogueRecord(
    string Id,
    string ClickUrl,
    string ImagePath,
    string IconPath,
    string Title,
    string Description,
    bool AnimateImage,
    bool AnimateButton,
    bool StoreButton);
