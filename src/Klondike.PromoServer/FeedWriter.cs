using System;
using System.IO;
using System.Text;
using System.Xml;

namespace Klondike.PromoServer;

/// <summary>Writes the feed document the game's promotion panel reads.</summary>
internal static class FeedWriter
{
    /// <summary>
    /// The feed as UTF-8 bytes without a byte-order mark (the game parses the body as text). Picture and click
    /// addresses are absolute, built on baseUrl, the server's public address.
    /// </summary>
    public static byte[] Write(Catalogue catalogue, string baseUrl, string uid)
    {
        XmlWriterSettings settings = new XmlWriterSettings
        {
            Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
            Indent = true,
        };
        using MemoryStream output = new MemoryStream();
        using (XmlWriter writer = XmlWriter.Create(output, settings))
        {
            writer.WriteStartDocument();
            writer.WriteStartElement("promo");
            foreach (CatalogueRecord record in catalogue.Records)
            {
                // Attributes in the order the game reads them.
                writer.WriteStartElement("record");
                writer.WriteAttributeString("clickURL", record.ClickUrl);
                writer.WriteAttributeString("imageURL", baseUrl + "/" + record.ImagePath);
                writer.WriteAttributeString("iconURL", baseUrl + "/" + record.IconPath);
                writer.WriteAttributeString("title", record.Title);
                writer.WriteAttributeString("statsURL", baseUrl + "/api/click?id=" + Uri.EscapeDataString(record.Id) + "&uid=" + Uri.EscapeDataString(uid));
                writer.WriteAttributeString("description", record.Description);
                writer.WriteAttributeString("animateImage", Flag(record.AnimateImage));
                writer.WriteAttributeString("animateButton", Flag(record.AnimateButton));
                writer.WriteAttributeString("storeButton", Flag(record.StoreButton));
                writer.WriteEndElement();
            }
            writer.WriteEndElement();
            writer.WriteEndDocument();
        }
        return output.ToArray();
    }

    private static string Flag(bool on)
    {
        return on ? "true" : "false";
    }
}
