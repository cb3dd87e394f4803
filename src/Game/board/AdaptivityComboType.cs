/*
 * Describes one requested combo of a level's adaptive generation and converts it to and from XML
 * attributes. Serialize writes the type by its enum name, while Deserialize takes a name or a
 * number and turns both into the same enum value. Text that resolves to neither raises a level
 * error, so an entry that has been read holds a defined type.
 */
using System.Xml.Linq;

namespace Qelvar.GameCore;

// The level-file entries of the adaptive generation lists. Adaptive generation itself adds its own
// members to these classes.
public partial class Adaptivity
{
    public partial class AdaptivityCombo
    {
        /// <summary>
        /// Names and numbers both belong to the level format, so renaming or renumbering a member
        /// changes how existing level files are read.
        /// </summary>
        public enum ComboType
        {
            LineCombo = 0,
            ThreeCombo = 1,
            FourCombo = 2,
            FiveCombo = 3,
        }

        /// <summary>One entry of an adaptive-generation list ("combo" in a level file).</summary>
        public sealed class AdaptivityComboType
        {
            public ComboType Type;
            /// <summary>
            /// The default of 1 serves entries made in code; Deserialize assigns the value it reads
            /// over it.
            /// </summary>
            public float Probability = 1f;
            public int Lines;

            public XElement Serialize(string elementName) => new(elementName,
                new XAttribute("type", Type.ToString()),
                new XAttribute("probability", LevelXml.Write(Probability)),
                new XAttribute("lines", LevelXml.Write(Lines)));

            /// <summary>"type" is a combo name in any letter case, or its number.</summary>
            public static AdaptivityComboType Deserialize(XElement element)
            {
                string text = LevelXml.Required(element, "type").Trim();
                ComboType? type = null;
                if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int number))
                {
                    // The cast alone would accept an undefined number: "2" gives FourCombo, but
                    // "7" leaves type null and ends in the error below.
                    if (Enum.IsDefined((ComboType)number))
                        type = (ComboType)number;
                }
                else
                {
                    foreach (var candidate in Enum.GetValues<ComboType>())
                        if (string.Equals(candidate.ToString(), text, StringComparison.OrdinalIgnoreCase))
                            type = candidate;
                }
                if (type is null)
                    throw LevelXml.Error(element, "the combo type \"" + text + "\" is not one of LineCombo, ThreeCombo, FourCombo, FiveCombo");
                return new AdaptivityComboType
                {
                    Type = type.Value,
                    Probability = LevelXml.ReadFloat(element, "probability"),
                    Lines = LevelXml.ReadInt(element, "lines"),
                };
            }

            public AdaptivityComboType Clone() => new() { Type = Type, Probability = Probability, Lines = Lines };
        }
    }
}
