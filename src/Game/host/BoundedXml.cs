using System.Xml;
using System.Xml.Linq;

namespace Qelvar.GameCore;

/// <summary>
/// Reads XML from files the game does not control (level files, text tables). Element nesting and length are
/// bounded before any tree is built: reading costs time that grows with the square of the nesting depth, so a
/// file nested a hundred thousand deep would hold the game for many seconds. No DTD is read.
/// </summary>
public static class BoundedXml
{
    /// <summary>Deeper than any of the game's formats nests (a level file needs five levels).</summary>
    public const int defaultMaxDepth = 32;

    /// <summary>
    /// The document of the text, with line information.
    /// </summary>
    /// <param name="maxCharacters">the longest text accepted; 0 for no bound</param>
    /// <exception cref="XmlException">the text is not well-formed, holds a DTD, nests elements deeper than
    /// <paramref name="maxDepth"/> or is longer than <paramref name="maxCharacters"/></exception>
    public static XDocument Parse(string text, int maxDepth = defaultMaxDepth, long maxCharacters = 0)
    {
        if (maxCharacters > 0 && text.Length > maxCharacters)
            throw new XmlException("the text is " + text.Length + " characters long, more than the " + maxCharacters + " allowed");
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        // A first pass measures the depth; it stops at the first element too deep, before the cost grows.
        using (var scan = XmlReader.Create(new StringReader(text), settings))
            while (scan.Read())
                if (scan.Depth > maxDepth)
                {
                    var at = (IXmlLineInfo)scan;
                    throw new XmlException("elements are nested deeper than " + maxDepth + " levels", null, at.LineNumber, at.LinePosition);
                }
        using var reader = XmlReader.Create(new StringReader(text), settings);
        return XDocument.Load(reader, LoadOptions.SetLineInfo);
    }
}
