using System.Globalization;
using System.Xml;

namespace Trackvale.Game;

/// <summary>
/// Reads a kept registration reply: the XML document from the last "&lt;?xml version" on, its "Detail/Result"
/// code. Documents with a DTD (and so any entity) are refused, and so is a reply over the size limit.
/// </summary>
public static class RegistrationReply
{
    public const string Declaration = "<?xml version";
    /// <summary>Largest reply read, in characters; a real one is a few hundred.</summary>
    public const int MaxLength = 64 * 1024;

    /// <summary>The document of the reply, or null with the reason (no declaration, too long, not well formed, a DTD).</summary>
    public static XmlDocument? Parse(string reply, out string? problem)
    {
        problem = null;
        if (reply.Length > MaxLength) { problem = $"the reply is {reply.Length} characters long, more than {MaxLength}"; return null; }
        var at = reply.LastIndexOf(Declaration, StringComparison.Ordinal);
        if (at < 0) { problem = "the reply holds no XML declaration"; return null; }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxLength,
            MaxCharactersFromEntities = 0,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(reply[at..]), settings);
            var doc = new XmlDocument { XmlResolver = null };
            doc.Load(reader);
            return doc;
        }
        catch (XmlException ex)
        {
            problem = "the reply is not well-formed XML or holds a DTD: " + ex.Message;
            return null;
        }
    }

    /// <summary>The response code under "Detail/Result", or null with the reason.</summary>
    public static int? ResultCode(XmlDocument doc, out string? problem)
    {
        problem = null;
        var node = doc.SelectSingleNode("Detail/Result");
        if (node == null) { problem = "the reply has no Detail/Result"; return null; }
        if (!int.TryParse(node.InnerText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
        {
            problem = $"the reply's result '{node.InnerText}' is not a whole number";
            return null;
        }
        return code;
    }
}
