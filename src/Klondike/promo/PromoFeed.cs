using System;
using System.IO;
using System.Xml;
using System.Xml.Linq;
using Klondike.Engine.Hosting;

namespace Klondike.Promo;

/// <summary>
/// What one feed load reads: the nine values of the records, the last record winning. A record
/// missing a value stops being read there; what it gave before stays.
/// </summary>
public sealed class PromoFeed
{
    /// <summary>Feeds are small; a larger answer is refused before parsing.</summary>
    public const int MAX_FEED_BYTES = 256 * 1024;

    public string? clickURL;
    public string? imageURL;
    public string? iconURL;
    public string? title;
    public string? statsURL;
    public string? description;
    public string? animateImage;
    public string? animateButton;
    public string? storeButton;

    private static readonly string[] attributeOrder =
    {
        "clickURL", "imageURL", "iconURL", "title", "statsURL", "description", "animateImage", "animateButton", "storeButton",
    };

    /// <summary>Reads a feed body, writing the failure lines the panel logs.</summary>
    public static PromoFeed Parse(string body, GameLog log)
    {
        var feed = new PromoFeed();
        XDocument document;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MAX_FEED_BYTES };
            using var reader = XmlReader.Create(new StringReader(body), settings);
            document = XDocument.Load(reader);
        }
        catch (XmlException error)
        {
            log.Line("PROMO xml exception: " + error.Message);
            return feed;
        }

        XElement? root = document.Root;
        if (root == null || root.Name.LocalName != "promo")
        {
            log.Line("PROMO xml exception: the feed's root element is not \"promo\"");
            return feed;
        }

        foreach (XElement record in root.Elements("record"))
        {
            foreach (string name in attributeOrder)
            {
                XAttribute? attribute = record.Attribute(name);
                if (attribute == null)
                {
                    log.Line("PROMO xml .Attribute() exception: the record has no \"" + name + "\" attribute");
                    break;
                }

                feed.Set(name, attribute.Value);
            }
        }

        return feed;
    }

    /// <summary>A flag is on only when its text is exactly "true".</summary>
    public static bool IsOn(string? flag) => string.Equals(flag, "true", StringComparison.Ordinal);

    private void Set(string name, string value)
    {
        switch (name)
        {
            case "clickURL": clickURL = value; break;
            case "imageURL": imageURL = value; break;
            case "iconURL": iconURL = value; break;
            case "title": title = value; break;
            case "statsURL": statsURL = value; break;
            case "description": description = value; break;
            case "animateImage": animateImage = value; break;
            case "animateButton": animateButton = value; break;
            default: storeButton = value; break;
        }
    }
}
