namespace Qelvar.GameCore;

/// <summary>
/// One level as read from its level file. A session never plays the design it was given: it plays a
/// <see cref="Clone"/>. Reading and writing are in LevelDesign.Xml.cs.
/// </summary>
public sealed partial class LevelDesign
{
    /// <summary>The least width and height a shipped level has (the checker tells of smaller boards).</summary>
    public const int minSize = 4;
    /// <summary>The largest width and height a level file may give; the reader refuses larger ones.</summary>
    public const int maxSize = 12;
    /// <summary>The largest full height of a deep level; the reader refuses larger ones.</summary>
    public const int maxDeepHeight = 50;

    /// <summary>The design to play next.</summary>
    public static LevelDesign? selected { get => _selectedOfWorld.Value; set => _selectedOfWorld.Value = value; }
    static readonly PerWorldValue<LevelDesign?> _selectedOfWorld = new();

    /// <summary>The name of the level rule template; none when the file gives "".</summary>
    public string? type;
    /// <summary>The name of the level-complete bonus template; none when the file gives "".</summary>
    public string? bonus;
    /// <summary>The name of the fall rule; unknown or empty gives the default one.</summary>
    public string chipPhysic = "";
    public int number;
    public bool deep;
    public int deepHeight = 12;
    public bool IsHard;
    public bool IsRandomColored;
    public bool IsRandomTargets;
    public int BombGeneratorScore = 9;
    public string BombGeneratorBombName = "RainbowBall";
    /// <summary>The number of chip colours in play: the first entries of <see cref="ItemColorUtils.physiscalColors"/>.</summary>
    public int colorCount = 4;
    public int firstStarScore = 100;
    public int secondStarScore = 200;
    public int thirdStarScore = 300;
    public bool UseAdaptivity;
    public float AdaptivityComplexity;
    public int AdaptivityStartFalls;
    public int AdaptivityEndFalls;
    public List<Adaptivity.AdaptivityCombo.AdaptivityComboType> AdaptivityCombosComplexityQueue = new();
    public List<Adaptivity.AdaptivityCombo.AdaptivityComboType> AdaptivityCombosQueue = new();
    public List<LevelParameter> parameters = new();
    public List<LevelGoalInfo> goals = new();
    public List<ILevelExtension.LevelExtensionInfo> extensions = new();
    /// <summary>The move budget.</summary>
    public int movesCount = 30;
    /// <summary>Cells that boosters, the bomb generator and the extra-moves offer leave out.</summary>
    public List<int2> ExceptBoosterSlots = new();
    public List<SlotSettings> slots = new();
    public List<BigObjectSettings> bigObjects = new();
    /// <summary>Width and height in cells.</summary>
    public int2 fieldSize = new(5, 5);
    /// <summary>Carried and written back; nothing reads it.</summary>
    public string path = "";

    /// <summary>The root parameter of that name, created with default values when missing.</summary>
    public LevelParameter this[string name] => LevelParameter.GetOrAdd(parameters, name);

    public int width
    {
        get => fieldSize.x;
        set => fieldSize.x = value;
    }

    public int height
    {
        get => fieldSize.y;
        set => fieldSize.y = value;
    }

    /// <summary>The cells on screen at a time: width by height from the origin.</summary>
    public area activeArea => new(new int2(0, 0), new int2(width, height));

    /// <summary>All cells of the level: on a deep level width by <see cref="deepHeight"/>, else the active area.</summary>
    public area area => new(new int2(0, 0), new int2(width, deep ? deepHeight : height));

    /// <summary>
    /// A deep copy: every list, record and coordinate is new, so a session may change anything in its
    /// copy. Cell copies list their chip record last (see <see cref="SlotSettings.Clone"/>).
    /// </summary>
    public LevelDesign Clone()
    {
        var copy = (LevelDesign)MemberwiseClone();
        copy.AdaptivityCombosComplexityQueue = AdaptivityCombosComplexityQueue.Select(c => c.Clone()).ToList();
        copy.AdaptivityCombosQueue = AdaptivityCombosQueue.Select(c => c.Clone()).ToList();
        copy.parameters = LevelParameter.CloneAll(parameters);
        copy.goals = goals.Select(g => g.Clone()).ToList();
        copy.extensions = extensions.Select(e => e.Clone()).ToList();
        copy.ExceptBoosterSlots = ExceptBoosterSlots.Select(c => c.GetClone()).ToList();
        copy.slots = slots.Select(s => s.Clone()).ToList();
        copy.bigObjects = bigObjects.Select(b => b.Clone()).ToList();
        copy.fieldSize = fieldSize.GetClone();
        return copy;
    }

    public override string ToString() => "level " + number + " " + fieldSize;
}
