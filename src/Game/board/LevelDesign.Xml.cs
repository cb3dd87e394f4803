/*
 * Turns a level-file XML element into a LevelDesign and back. The reader takes the root's
 * attributes first, then the child lists, and hands nested records to their own Deserialize
 * methods with the same catalog. The size and depth must be known before the cells are checked,
 * since the board area is computed from them. An invalid value throws in the middle of reading, so
 * the half-filled design never reaches the caller. The writer emits the names the reader looks up,
 * so a new field needs a matching change on both sides.
 */
using System.Xml.Linq;

namespace Qelvar.GameCore;

public sealed partial class LevelDesign
{
    /// <summary>Reads a design from a level-file root element (any name), against <see cref="TemplateCatalog.main"/>.</summary>
    public static LevelDesign Deserialize(XElement root) => Deserialize(root, TemplateCatalog.main);

    /// <summary>
    /// Reads a design from a level-file root element. Fails with a <see cref="LevelFormatException"/>
    /// on a missing or malformed value, an unknown template name, or a cell outside the board or given
    /// twice; no partial design is returned.
    /// </summary>
    public static LevelDesign Deserialize(XElement root, ITemplateCatalog catalog)
    {
        // Fields that are not assigned from the file keep the initial values declared in
        // LevelDesign, which is how optional attributes get their defaults. Reads run in the order
        // written, so with two bad values the earlier one is reported.
        var design = new LevelDesign
        {
            type = LevelXml.ReadTemplate(root, "type", TemplateKind.Rule, catalog, emptyIsNone: true),
            bonus = LevelXml.ReadTemplate(root, "bonus", TemplateKind.Bonus, catalog, emptyIsNone: true),
            number = LevelXml.ReadInt(root, "number"),
        };
        // The fallback passed is the field's current value, so the default stays declared in one
        // place, the field itself.
        design.IsHard = OptionalBool(root, "hard", design.IsHard);
        design.IsRandomColored = OptionalBool(root, "randColor", design.IsRandomColored);
        design.IsRandomTargets = OptionalBool(root, "randTargets", design.IsRandomTargets);
        if (root.Attribute("bombGeneratorScore") is not null)
            design.BombGeneratorScore = LevelXml.ReadInt(root, "bombGeneratorScore");
        // The bomb meter divides by its fill cost and places the bomb it names: both must make sense.
        if (design.BombGeneratorScore <= 0)
            throw LevelXml.Error(root, "the attribute \"bombGeneratorScore\" is " + LevelXml.Write(design.BombGeneratorScore) +
                ": the bomb meter's fill cost must be above 0");
        // Without the attribute the declared default name stays and is not looked up in the
        // catalog. An empty name is looked up like any other rather than taken as none.
        if (root.Attribute("bombGeneratorBombName") is { } bombName)
        {
            if (!catalog.IsKnown(TemplateKind.Content, bombName.Value))
                throw LevelXml.Error(root, "the attribute \"bombGeneratorBombName\" names \"" + bombName.Value + "\", which is no content template");
            design.BombGeneratorBombName = bombName.Value;
        }
        design.deep = LevelXml.ParseBool(LevelXml.Required(root, "deep"));
        // Required and bounded even when the level is not deep, although the area uses it only on
        // a deep one. 0 passes here, but a deep level then has an area of no height.
        design.deepHeight = LevelXml.ReadInt(root, "deepHeight");
        // The board is built cell by cell from these: bound them before anything is made of them.
        if (design.deepHeight is < 0 or > maxDeepHeight)
            throw LevelXml.Error(root, "the attribute \"deepHeight\" is " + LevelXml.Write(design.deepHeight) +
                ", outside the limits 0 to " + LevelXml.Write(maxDeepHeight));
        design.colorCount = LevelXml.ReadInt(root, "color");
        design.fieldSize = LevelXml.ReadCoordinate(root, "size");
        // width and height are views of fieldSize, so this test has to follow its assignment. The
        // lower limit is 1, not minSize: (3, 12) passes, while (13, 5) and (0, 5) fail.
        if (design.width is < 1 or > maxSize || design.height is < 1 or > maxSize)
            throw LevelXml.Error(root, "the attribute \"size\" is " + design.fieldSize + ": each side must lie within the limits 1 to " +
                LevelXml.Write(maxSize));
        design.firstStarScore = LevelXml.ReadInt(root, "star1");
        design.secondStarScore = LevelXml.ReadInt(root, "star2");
        design.thirdStarScore = LevelXml.ReadInt(root, "star3");
        design.movesCount = LevelXml.ReadInt(root, "moves");
        design.path = LevelXml.Required(root, "path");
        design.chipPhysic = root.Attribute("physic")?.Value ?? design.chipPhysic;

        // Children are taken whatever their element name. The list element itself must be present,
        // though it may be empty.
        foreach (var child in LevelXml.RequiredChild(root, "parameters").Elements())
            design.parameters.Add(LevelParameter.Deserialize(child));
        foreach (var child in LevelXml.RequiredChild(root, "goals").Elements())
            design.goals.Add(LevelGoalInfo.Deserialize(child, catalog));
        // An entry without "type" yields null and is skipped, so extensions can be shorter than
        // the list in the file: three entries, one of them untyped, give two.
        foreach (var child in LevelXml.RequiredChild(root, "extensions").Elements())
            if (ILevelExtension.LevelExtensionInfo.CteateAndDeserialize(child, catalog) is { } extension)
                design.extensions.Add(extension);
        var slotsElement = LevelXml.RequiredChild(root, "slots");
        foreach (var child in slotsElement.Elements())
            design.slots.Add(SlotSettings.Deserialize(child, catalog));
        // Must run after the slots are read and after deep, deepHeight and size are set, because
        // area is computed from those three.
        design.CheckCellPositions(slotsElement);
        if (root.Element("bigObjects") is { } bigObjectsElement)
            foreach (var child in bigObjectsElement.Elements())
                design.bigObjects.Add(BigObjectSettings.Deserialize(child, catalog));
        if (root.Element("exceptBoosterSlots") is { } exceptElement)
            design.ExceptBoosterSlots = exceptElement.Value.Split(';')
                .Select(piece => LevelXml.ParseCoordinate(exceptElement, "the cell \"" + piece + "\"", piece))
                .ToList();

        // The attribute's presence decides, not its value: with "useAdaptivity" given as false,
        // the complexity and the "adaptivityCombos" element are still required. Without it the
        // adaptivity fields keep their defaults.
        if (root.Attribute("useAdaptivity") is not { } useAdaptivity)
            return design;
        design.UseAdaptivity = LevelXml.ParseBool(useAdaptivity.Value);
        design.AdaptivityComplexity = LevelXml.ReadFloat(root, "adaptivityComplexity");
        if (root.Attribute("adaptivityStartFalls") is not null)
            design.AdaptivityStartFalls = LevelXml.ReadInt(root, "adaptivityStartFalls");
        if (root.Attribute("adaptivityEndFalls") is not null)
            design.AdaptivityEndFalls = LevelXml.ReadInt(root, "adaptivityEndFalls");
        design.AdaptivityCombosQueue = LevelXml.RequiredChild(root, "adaptivityCombos").Elements()
            .Select(Adaptivity.AdaptivityCombo.AdaptivityComboType.Deserialize).ToList();
        design.AdaptivityCombosComplexityQueue = new();
        if (root.Element("adaptivityComCombos") is { } complexityCombos)
            design.AdaptivityCombosComplexityQueue = complexityCombos.Elements()
                .Select(Adaptivity.AdaptivityCombo.AdaptivityComboType.Deserialize).ToList();
        return design;
    }

    /// <summary>The design as a level-file root element of that name.</summary>
    public XElement Serialize(string name)
    {
        // XAttribute throws on a null value, so a missing type or bonus is written as "", which
        // the reader turns back into none.
        var root = new XElement(name,
            new XAttribute("type", type ?? ""),
            new XAttribute("bonus", bonus ?? ""),
            new XAttribute("number", LevelXml.Write(number)),
            new XAttribute("hard", LevelXml.Write(IsHard)),
            new XAttribute("randColor", LevelXml.Write(IsRandomColored)),
            new XAttribute("randTargets", LevelXml.Write(IsRandomTargets)),
            new XAttribute("deep", LevelXml.Write(deep)),
            new XAttribute("deepHeight", LevelXml.Write(deepHeight)),
            new XAttribute("bombGeneratorScore", LevelXml.Write(BombGeneratorScore)),
            new XAttribute("bombGeneratorBombName", BombGeneratorBombName),
            new XAttribute("color", LevelXml.Write(colorCount)),
            new XAttribute("size", fieldSize.ToString()),
            new XAttribute("star1", LevelXml.Write(firstStarScore)),
            new XAttribute("star2", LevelXml.Write(secondStarScore)),
            new XAttribute("star3", LevelXml.Write(thirdStarScore)),
            new XAttribute("moves", LevelXml.Write(movesCount)),
            new XAttribute("path", path),
            new XAttribute("physic", chipPhysic));
        // These lists are written even when empty, because the reader fails if "parameters",
        // "goals", "extensions" or "slots" is missing.
        root.Add(
            new XElement("parameters", parameters.Select(p => p.Serialize("param"))),
            new XElement("goals", goals.Select(g => g.Serialize("goal"))),
            new XElement("extensions", extensions.Select(e => e.Serialize("exten"))),
            new XElement("slots", slots.Select(s => s.Serialize("slot"))),
            new XElement("bigObjects", bigObjects.Select(b => b.Serialize("bigObject"))));
        // Left out when there are no cells: splitting an empty text gives one empty piece, not
        // zero, so an empty element would not read back as an empty list.
        if (ExceptBoosterSlots.Count > 0)
            root.Add(new XElement("exceptBoosterSlots", string.Join(";", ExceptBoosterSlots)));
        // With adaptivity off none of its values are written, so a design read back has the
        // defaults for them. The reader takes the missing attribute as off.
        if (UseAdaptivity)
        {
            root.Add(
                new XAttribute("useAdaptivity", LevelXml.Write(true)),
                new XAttribute("adaptivityComplexity", LevelXml.Write(AdaptivityComplexity)),
                new XAttribute("adaptivityStartFalls", LevelXml.Write(AdaptivityStartFalls)),
                new XAttribute("adaptivityEndFalls", LevelXml.Write(AdaptivityEndFalls)),
                new XElement("adaptivityCombos", AdaptivityCombosQueue.Select(c => c.Serialize("combo"))),
                new XElement("adaptivityComCombos", AdaptivityCombosComplexityQueue.Select(c => c.Serialize("combo"))));
        }
        return root;
    }

    static bool OptionalBool(XElement root, string attribute, bool fallback) =>
        root.Attribute(attribute) is { } found ? LevelXml.ParseBool(found.Value) : fallback;

    /// <summary>Every cell lies on the board (<see cref="area"/>) and is given once.</summary>
    void CheckCellPositions(XElement slotsElement)
    {
        var board = area;
        var seen = new HashSet<int2>();
        // slots[i] and elements[i] belong together because the slot loop adds exactly one record
        // per child, in order, to a list that started empty. If that loop ever skipped a child,
        // errors would point at the wrong element.
        var elements = slotsElement.Elements().ToList();
        for (int i = 0; i < slots.Count; i++)
        {
            var position = slots[i].position;
            if (!board.IsItInclude(position))
                throw LevelXml.Error(elements[i], "the cell " + position + " lies outside the board of size (" +
                    LevelXml.Write(board.width) + ", " + LevelXml.Write(board.height) + ")");
            // Add returns false for a cell already in the set, so the later entry is blamed: with
            // (2, 3) at indexes 0 and 4, the error names element 4. This relies on int2 comparing
            // by value.
            if (!seen.Add(position))
                throw LevelXml.Error(elements[i], "the cell " + position + " is given twice");
        }
    }
}
