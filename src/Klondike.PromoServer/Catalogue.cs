using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Xml.Linq;

namespace Klondike.PromoServer;

/// <summary>The records of "catalogue.xml" in the content folder, read and checked once at start-up.</summary>
internal sealed class Catalogue
{
    /// <summary>File name of the catalogue inside the content folder.</summary>
    public const string FILE_NAME = "catalogue.xml";

    private Catalogue(IReadOnlyList<CatalogueRecord> records)
    {
        Records = records;
    }

    /// <summary>The records in file order; the game shows the last one.</summary>
    public IReadOnlyList<CatalogueRecord> Records { get; }

    /// <summary>The record with this identifier, or null.</summary>
    public CatalogueRecord? Find(string id)
    {
        return Records.FirstOrDefault(r => r.Id == id);
    }

    /// <summary>
    /// Reads the catalogue. A broken catalogue stops the server at start rather than sending the game a feed
    /// it would drop record by record.
    /// </summary>
    public static Catalogue Load(ContentFiles files)
    {
        string path = Path.Combine(files.Root, FILE_NAME);
        XDocument document;
        try
        {
            document = XDocument.Load(path);
        }
        catch (System.Xml.XmlException error)
        {
            throw new InvalidDataException(path + ": " + error.Message, error);
        }
        if (document.Root is not XElement root || root.Name.LocalName != "catalogue")
        {
            throw new InvalidDataException(path + ": the root element must be \"catalogue\"");
        }
        List<CatalogueRecord> records = new List<CatalogueRecord>();
        foreach (XElement element in root.Elements("record"))
        {
            records.Add(ReadRecord(element, files, path));
        }
        if (records.Count == 0)
        {
            throw new InvalidDataException(path + ": no \"record\" element");
        }
        if (records.Select(r => r.Id).Distinct(StringComparer.Ordinal).Count() != records.Count)
        {
            throw new InvalidDataException(path + ": record ids must be unique");
        }
        return new Catalogue(records);
    }

    private static CatalogueRecord ReadRecord(XElement element, ContentFiles files, string path)
    {
        string id = Required(element, "id", path);
        if (!QueryRules.IsRecordId(id))
        {
            throw new InvalidDataException(path + ": record id \"" + id + "\" may hold only letters, digits, '-' and '_'");
        }
        string clickUrl = Required(element, "clickURL", path);
        if (!IsStoreLink(clickUrl))
        {
            throw new InvalidDataException(path + ": record " + id + " needs a market:// or https:// clickURL");
        }
        string image = Required(element, "image", path);
        string icon = Required(element, "icon", path);
        foreach (string picture in new[] { image, icon })
        {
            if (!files.TryResolve(picture, out _, out _))
            {
                throw new InvalidDataException(path + ": record " + id + " names \"" + picture + "\", which is not a served file of the content folder");
            }
        }
        return new CatalogueRecord(
            id,
            clickUrl,
            image,
            icon,
            Required(element, "title", path),
            Required(element, "description", path),
            Flag(element, "animateImage", path),
            Flag(element, "animateButton", path),
            Flag(element, "storeButton", path));
    }

    private static bool IsStoreLink(string url)
    {
        return Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            && (uri.Scheme == "market" || uri.Scheme == Uri.UriSchemeHttps);
    }

    private static string Required(XElement element, string name, string path)
    {
        string? value = (string?)element.Attribute(name);
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new InvalidDataException(path + ": a record lacks \"" + name + "\"");
        }
        return value;
    }

    private static bool Flag(XElement element, string name, string path)
    {
        string value = Required(element, name, path);
        return value switch
        {
            "true" => true,
            "false" => false,
            _ => throw new InvalidDataException(path + ": \"" + name + "\" must be true or false"),
        };
    }
}
