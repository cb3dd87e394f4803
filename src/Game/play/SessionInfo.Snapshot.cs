using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Qelvar.GameCore;

// The snapshot of a running level: one XML text of the board's cells and contents, the big objects, the goals, the
// reaction sources, the level extensions, the rule's own data and the session's score, moves, colours and deep row.
// The game writes it when every goal is reached and deletes it at the win or the loss; the developer tools read it.
public sealed partial class SessionInfo
{
    public const string snapshotRoot = "session";
    /// <summary>The longest snapshot read: far more than the largest board writes.</summary>
    public const int maxSnapshotCharacters = 4 << 20;
    /// <summary>The most moves a snapshot may leave (bought moves included).</summary>
    public const int maxSnapshotMoves = 100000;
    /// <summary>The file in the data folder where a snapshot that can't be read is kept (then ".2", ".3" ... before ".xml").</summary>
    public const string brokenSnapshotFile = "lastSession.broken.xml";

    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>The snapshot text of the session (indented, without an XML declaration).</summary>
    public string ToXml()
    {
        var design = this.design;
        var root = new XElement(snapshotRoot,
            new XAttribute("level_number", design.number.ToString(inv)),
            new XAttribute("score", score.ToString(inv)),
            new XAttribute("moves_count", design.movesCount.ToString(inv)),
            new XAttribute("color_mask", string.Join(",", colorMask.Select(p => ((int)p.Key).ToString(inv) + ":" + ((int)p.Value).ToString(inv)))),
            new XAttribute("boosterSelected", boosterSelected ? "True" : "False"),
            new XAttribute("deepIndex", deepIndex.ToString(inv)));
        XElement ruleElement = new("rule"), slots = new("slots"), bigObjects = new("bigObjects"), goalsElement = new("goals"),
            reactionsElement = new("reactions"), extensions = new("extensions");
        root.Add(ruleElement, slots, bigObjects, goalsElement, reactionsElement, extensions);

        if (rule.IsAlive()) rule!.Serialize(ruleElement);
        foreach (var goal in goals)
        {
            if (!goal.IsAlive()) continue;
            var element = new XElement(goal.Name);
            goal.Serialize(element);
            goalsElement.Add(element);
        }
        var bigs = ILiveContent.GetAll<ISlotContent>(c => c is IBigObject).ToList();
        foreach (var record in design.slots)
        {
            if (!Slot.all.TryGetValue(record.position, out var cell) || !cell.IsAlive()) continue;
            var element = new XElement("slot");
            cell.Serialize(element);
            slots.Add(element);
            foreach (var big in bigs)
            {
                // A level extension's own big objects (the gummy bears) are its to write and to place again.
                if (!ReferenceEquals(big.slot, cell) || big.placedByExtension) continue;
                var bigElement = new XElement(big.Name, new XAttribute("position", cell.position.ToString()));
                big.Serialize(bigElement);
                bigObjects.Add(bigElement);
            }
        }
        foreach (var provider in reactions)
        {
            var element = new XElement(provider.GetType().Name);
            provider.Serialize(element);
            reactionsElement.Add(element);
        }
        foreach (var extension in ILiveContent.GetAll<ILevelExtension>())
        {
            // An extension not made from the level (the tutorial container a hint borrows) has nothing to restore.
            if (extension.info is null) continue;
            var element = new XElement(extension.Name);
            extension.Serialize(element);
            extensions.Add(element);
        }
        return root.ToString();
    }

    /// <summary>
    /// A new session rebuilt from a snapshot, or null when anything in it is wrong; the failure is logged naming the
    /// attribute or element. Everything is checked before the session is made: the level exists, the numbers are in
    /// range, the colours are real colours, the colour mask has no key twice, every cell is on the board and named
    /// once. A failure leaves the running field and the saved snapshot alone. Names of contents, goals, reaction
    /// sources and extensions the game does not know are logged and left out.
    /// </summary>
    public static SessionInfo? FromXml(string raw)
    {
        SessionInfo? session = null;
        try
        {
            var root = BoundedXml.Parse(raw ?? throw new SnapshotException("there is no text"), BoundedXml.defaultMaxDepth, maxSnapshotCharacters).Root!;
            if (root.Name.LocalName != snapshotRoot) throw new SnapshotException($"the root element is <{root.Name.LocalName}>, not <{snapshotRoot}>");

            int level = Number(root, "level_number", 1, int.MaxValue);
            var assistant = LevelAssistant.main ?? throw new SnapshotException("there is no level list to read level " + level + " from");
            LevelDesign design;
            try { design = assistant.GetDesign(level).Clone(); }
            catch (Exception e) when (e is LevelFormatException or ArgumentOutOfRangeException or InvalidOperationException)
            {
                throw new SnapshotException($"\"level_number\" = {level}: the level can't be opened: {e.Message}");
            }
            design.movesCount = Number(root, "moves_count", 0, maxSnapshotMoves);
            int scoreRead = Number(root, "score", 0, int.MaxValue);
            int deep = Number(root, "deepIndex", 0, Math.Max(0, design.deepHeight - design.height));
            if (!design.deep && deep != 0) throw new SnapshotException($"\"deepIndex\" = {deep} on a level that is not deep");
            bool booster = Flag(root, "boosterSelected");
            var mask = ReadMask(Attribute(root, "color_mask"));

            var templates = new Dictionary<string, ISlotContent>(StringComparer.Ordinal);
            foreach (var template in Content.GetTemplateList<ISlotContent>() ?? new List<ISlotContent>())
                templates.TryAdd(template.Name, template);
            ReadSlots(root.Element("slots"), design, templates);
            ReadBigObjects(root.Element("bigObjects"), design, templates);
            ReadGoals(root.Element("goals"), design);
            ReadExtensions(root.Element("extensions"), design);
            var providers = ReadReactions(root.Element("reactions"));

            session = new SessionInfo();
            session.SetDesign(design);
            session.SetMask(mask);
            session.Bake(false);
            session.score = scoreRead;
            if (design.deep) session.SetDeepIndex(deep);
            session.boosterSelected = booster;
            session.reactions.AddRange(providers);
            if (session.rule.IsAlive() && root.Element("rule") is { } ruleElement) session.rule!.Deserialize(ruleElement);
            return session;
        }
        catch (Exception e) when (e is SnapshotException or XmlException or FormatException or OverflowException
                                      or LevelFormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error("The saved session can't be read: " + e.Message);
            session?.Discard();
            return null;
        }
    }

    /// <summary>Takes away what baking a session that is not used made (its rule, goals and deep-level edges).</summary>
    void Discard()
    {
        foreach (var goal in goals)
            if (goal.IsAlive()) goal.Kill();
        if (rule.IsAlive()) rule!.Kill();
        foreach (var edges in ILiveContent.GetAll<DeepLevelEdges>().ToList()) edges.Kill();
    }

    sealed class SnapshotException(string message) : Exception(message);

    static string Attribute(XElement element, string name) =>
        element.Attribute(name)?.Value ?? throw new SnapshotException($"<{element.Name.LocalName}> has no \"{name}\"");

    static int Number(XElement element, string name, int min, int max)
    {
        var text = Attribute(element, name);
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var value))
            throw new SnapshotException($"\"{name}\" = \"{Shorten(text)}\" is not an integer");
        if (value < min || value > max) throw new SnapshotException($"\"{name}\" = {value} is outside {min} to {max}");
        return value;
    }

    static bool Flag(XElement element, string name)
    {
        var text = Attribute(element, name);
        if (bool.TryParse(text, out var value)) return value;
        throw new SnapshotException($"\"{name}\" = \"{Shorten(text)}\" is neither True nor False");
    }

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>"played:colour" entries joined by ","; the empty text is the empty mask.</summary>
    static Dictionary<ItemColor, ItemColor> ReadMask(string text)
    {
        var mask = new Dictionary<ItemColor, ItemColor>();
        if (text.Length == 0) return mask;
        foreach (var entry in text.Split(','))
        {
            var pair = entry.Split(':');
            if (pair.Length != 2) throw new SnapshotException($"\"color_mask\" has the entry \"{Shorten(entry)}\", not two colours joined by \":\"");
            var key = MaskColor(pair[0], entry);
            var value = MaskColor(pair[1], entry);
            if (!mask.TryAdd(key, value)) throw new SnapshotException($"\"color_mask\" maps the colour {(int)key} twice");
        }
        return mask;
    }

    static ItemColor MaskColor(string text, string entry)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, inv, out var number) || number < (int)ItemColor.Red || number > (int)ItemColor.Orange)
            throw new SnapshotException($"\"color_mask\" has the entry \"{Shorten(entry)}\": {Shorten(text)} is not a colour from 0 to 5");
        return (ItemColor)number;
    }

    static int2 Position(XElement element, LevelDesign design, HashSet<int2>? seen)
    {
        var text = Attribute(element, "position");
        int2 position;
        try { position = int2.Parse(text); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new SnapshotException($"<{element.Name.LocalName}> has the position \"{Shorten(text)}\", which is no cell");
        }
        var area = design.area;
        if (position.x < 0 || position.y < 0 || position.x >= area.size.x || position.y >= area.size.y)
            throw new SnapshotException($"<{element.Name.LocalName}> at {position} lies outside the board of {area.size.x} x {area.size.y}");
        if (seen is not null && !seen.Add(position)) throw new SnapshotException($"the cell {position} is written twice");
        return position;
    }

    static SlotContent.Type KindOf(ISlotContent template) => template switch
    {
        IChip => SlotContent.Type.Chip,
        IBlock => SlotContent.Type.Block,
        ISlotModifier => SlotContent.Type.Modifier,
        _ => SlotContent.Type.Unknown,
    };

    static SlotContent ReadContent(XElement element, ISlotContent template, int2 position)
    {
        var record = new SlotContent(template.Name, KindOf(template));
        template.Deserialize(element, record);
        foreach (var parameter in record.parameters)
            if (parameter.name == "color" && !Enum.IsDefined(parameter.ItemColor))
                throw new SnapshotException($"<{element.Name.LocalName}> at {position} has the colour {(int)parameter.ItemColor}, which is no colour");
        return record;
    }

    static void ReadSlots(XElement? slots, LevelDesign design, Dictionary<string, ISlotContent> templates)
    {
        if (slots is null) throw new SnapshotException("there is no <slots>");
        design.slots.Clear();
        var seen = new HashSet<int2>();
        foreach (var element in slots.Elements())
        {
            if (element.Name.LocalName != "slot") throw new SnapshotException($"<slots> holds <{element.Name.LocalName}>, not <slot>");
            var cell = new SlotSettings(Position(element, design, seen));
            foreach (var child in element.Elements())
            {
                if (!templates.TryGetValue(child.Name.LocalName, out var template))
                {
                    Log.Warning($"The saved session names the content \"{child.Name.LocalName}\" at {cell.position}, which the game does not know; it is left out.");
                    continue;
                }
                cell.content.Add(ReadContent(child, template, cell.position));
            }
            design.slots.Add(cell);
        }
    }

    static void ReadBigObjects(XElement? bigObjects, LevelDesign design, Dictionary<string, ISlotContent> templates)
    {
        design.bigObjects.Clear();
        if (bigObjects is null) return;
        foreach (var element in bigObjects.Elements())
        {
            var name = element.Name.LocalName;
            if (!templates.TryGetValue(name, out var template) || template is not IBigObject)
                throw new SnapshotException($"<bigObjects> names \"{name}\", which is no big object of the game");
            var position = Position(element, design, null);
            design.bigObjects.Add(new BigObjectSettings(position) { content = ReadContent(element, template, position) });
        }
    }

    static void ReadGoals(XElement? goalsElement, LevelDesign design)
    {
        design.goals.Clear();
        ReadNamed<ILevelGoal>(goalsElement, "goal", (template, element) =>
        {
            var info = new LevelGoalInfo(template.Name);
            template.Deserialize(element, info);
            design.goals.Add(info);
        });
    }

    static void ReadExtensions(XElement? extensions, LevelDesign design)
    {
        design.extensions.Clear();
        ReadNamed<ILevelExtension>(extensions, "level extension", (template, element) =>
        {
            var info = new ILevelExtension.LevelExtensionInfo(template.Name);
            template.Deserialize(element, info);
            design.extensions.Add(info);
        });
    }

    /// <summary>Each child read by the first template of its name; a name of no template is told and left out.</summary>
    static void ReadNamed<T>(XElement? parent, string what, Action<T, XElement> read) where T : ILiveContent
    {
        if (parent is null) return;
        var templates = Content.GetTemplateList<T>() ?? new List<T>();
        foreach (var element in parent.Elements())
        {
            var template = templates.FirstOrDefault(t => t.Name == element.Name.LocalName);
            if (template is null)
                Log.Warning($"The saved session names the {what} \"{element.Name.LocalName}\", which the game does not know; it is left out.");
            else read(template, element);
        }
    }

    static List<IReactionProvider> ReadReactions(XElement? reactionsElement)
    {
        var providers = new List<IReactionProvider>();
        if (reactionsElement is null) return providers;
        var kinds = Utils.FindInheritorTypes<IReactionProvider>().Where(t => t.IsClass && !t.IsAbstract).ToList();
        foreach (var element in reactionsElement.Elements())
        {
            var kind = kinds.FirstOrDefault(t => t.Name == element.Name.LocalName);
            if (kind is null || kind.GetConstructor(Type.EmptyTypes) is null)
            {
                Log.Warning($"The saved session names the reaction source \"{element.Name.LocalName}\", which the game does not know; it is left out.");
                continue;
            }
            var provider = (IReactionProvider)Activator.CreateInstance(kind)!;
            provider.Deserizalie(element);
            providers.Add(provider);
        }
        return providers;
    }

    /// <summary>
    /// Writes the snapshot into the preference "lastSession" and saves the preferences, only while the scene's session
    /// assistant keeps snapshots and the session allows it (or <paramref name="force"/>).
    /// </summary>
    public void Save(bool force)
    {
        if (SessionAssistant.main is not { save_sessions: true }) return;
        if (!settings.allowsToSave && !force) return;
        PlayerPrefs.SetString(lastSessionKey, ToXml());
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The saved snapshot as a session (its design made the selected one), for the developer tools; null while the
    /// scene keeps no snapshots or none is saved. One that can't be read is copied beside the save as
    /// <see cref="brokenSnapshotFile"/> (never over an earlier copy) and left in place.
    /// </summary>
    public static SessionInfo? Load()
    {
        if (SessionAssistant.main is not { save_sessions: true }) return null;
        var raw = PlayerPrefs.GetString(lastSessionKey, "");
        if (string.IsNullOrEmpty(raw)) return null;
        var session = FromXml(raw);
        if (session is null)
        {
            KeepAside(raw);
            return null;
        }
        LevelDesign.selected = session.design;
        return session;
    }

    static void KeepAside(string raw)
    {
        try
        {
            string path = Path.Combine(AppPaths.DataFolder, brokenSnapshotFile);
            for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
                path = Path.Combine(AppPaths.DataFolder, "lastSession.broken." + n.ToString(inv) + ".xml");
            AtomicFile.WriteAllText(path, raw);
            Log.Warning("The saved session that can't be read is kept in " + path + ".");
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Log.Error($"The saved session that can't be read could not be kept in {AppPaths.DataFolder}: {e.Message}");
        }
    }
}
