using System.Globalization;
using System.Text;
using System.Xml;

namespace Trackvale.Server;

/// <summary>
/// The service's answers: an XML document with an XML declaration, root <c>Detail</c> and a <c>Result</c> child (the
/// registration's answer has a line of text before it), and the world board as root <c>Leaderboard</c> with one
/// <c>Entry</c> per place. Values go through the XML writer, so a name cannot make markup.
/// </summary>
public static class Replies
{
    public const string XmlType = "text/xml; charset=utf-8";

    /// <summary>A <c>Detail</c> document with <c>Result</c> and the given children, in order (null values are left out).</summary>
    public static string Detail(int result, params (string name, string? value)[] children) =>
        Document(w =>
        {
            w.WriteStartElement("Detail");
            w.WriteElementString("Result", result.ToString(CultureInfo.InvariantCulture));
            foreach (var (name, value) in children)
                if (value != null) w.WriteElementString(name, value);
            w.WriteEndElement();
        });

    public static string Board(IReadOnlyList<BoardEntry> entries) =>
        Document(w =>
        {
            w.WriteStartElement("Leaderboard");
            w.WriteAttributeString("count", entries.Count.ToString(CultureInfo.InvariantCulture));
            foreach (var e in entries)
            {
                w.WriteStartElement("Entry");
                w.WriteElementString("Rank", e.Rank.ToString(CultureInfo.InvariantCulture));
                w.WriteElementString("Name", e.Name);
                w.WriteElementString("Score", e.Score.ToString(CultureInfo.InvariantCulture));
                w.WriteElementString("Track", e.Track);
                w.WriteEndElement();
            }
            w.WriteEndElement();
        });

    private static string Document(Action<XmlWriter> body)
    {
        var sb = new StringBuilder();
        using (var w = XmlWriter.Create(new StringWriter(sb, CultureInfo.InvariantCulture),
                   new XmlWriterSettings { OmitXmlDeclaration = true, Indent = false, CheckCharacters = true }))
            body(w);
        return "<?xml version=\"1.0\" encoding=\"utf-8\"?>" + sb + "\n";
    }

    public static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
