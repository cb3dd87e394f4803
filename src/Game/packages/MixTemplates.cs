using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The mixes of two special chips swapped together and the swap rule's table of which pair starts which:
/// two gray bombs of a kind blast an area ("BigSquareMix" 7 x 7, "RoundMix" 9 x 9, "BigExplosionMix" the whole board),
/// two of different kinds both go off twice ("DoubleDamageMix"); a gray bomb with a line piece fires three rows and
/// three columns ("WideCrossMix"), two line pieces a row and a column ("CrossMix"); a firework carries a gray bomb
/// away ("FireworkCarrierMix"), flies a line piece's cross to its target ("FireworkCrossMix") or, with another
/// firework, a 3 x 3 blast ("FireworkBlastMix"); a rainbow ball with anything leads the pair ("RainbowMix").
/// </summary>
public static class MixTemplates
{
    public const string bigSquareMix = "BigSquareMix";
    public const string roundMix = "RoundMix";
    public const string bigExplosionMix = "BigExplosionMix";
    public const string doubleDamageMix = "DoubleDamageMix";
    public const string crossMix = "CrossMix";
    public const string wideCrossMix = "WideCrossMix";
    public const string fireworkCrossMix = "FireworkCrossMix";
    public const string fireworkBlastMix = "FireworkBlastMix";
    public const string fireworkCarrierMix = "FireworkCarrierMix";
    public const string rainbowMix = "RainbowMix";

    public static readonly IReadOnlyList<string> mixNames = new[]
    {
        bigSquareMix, roundMix, bigExplosionMix, doubleDamageMix, crossMix, wideCrossMix, fireworkCrossMix, fireworkBlastMix,
        fireworkCarrierMix, rainbowMix,
    };

    /// <summary>The special chips by kind.</summary>
    public static readonly IReadOnlyList<string> grayBombs =
        new[] { BombTemplates.grayBomb, BombTemplates.nodeGrayBomb, BombTemplates.bigGrayBomb, BombTemplates.hugeGrayBomb };
    public static readonly IReadOnlyList<string> linePieces =
        new[] { BombTemplates.horizontalGrayBomb, BombTemplates.verticalGrayBomb, BombTemplates.horizontalLineChip, BombTemplates.verticalLineChip };
    public static readonly IReadOnlyList<string> fireworks = new[] { BombTemplates.fireworkBomb, BombTemplates.firework };
    public static readonly IReadOnlyList<string> rainbows = new[] { BombTemplates.rainbowBall, BombTemplates.coloredRainbowBall };

    /// <summary>The chips a rainbow ball also mixes with: the plain chips and their kin.</summary>
    public static readonly IReadOnlyList<string> rainbowPartners =
        new[] { ChipTemplates.simpleChip, ChipTemplates.chameleonChip, ChipTemplates.switchChip, ChipTemplates.pearl, ChipTemplates.lifeBuoy };

    /// <summary>The swap rule's table as names (first chip, second chip, mix): one row per unordered pair, the row for a pair first.</summary>
    public static readonly IReadOnlyList<(string first, string second, string mix)> rows = Rows();

    static List<(string, string, string)> Rows()
    {
        var rows = new List<(string, string, string)>();
        var seen = new HashSet<Pair<string>>();
        void Row(string a, string b, string mix)
        {
            if (seen.Add(new Pair<string>(a, b))) rows.Add((a, b, mix));
        }
        void Rows(IEnumerable<string> first, IEnumerable<string> second, string mix)
        {
            foreach (var a in first)
                foreach (var b in second) Row(a, b, mix);
        }

        Row(BombTemplates.grayBomb, BombTemplates.grayBomb, bigSquareMix);
        Row(BombTemplates.nodeGrayBomb, BombTemplates.nodeGrayBomb, roundMix);
        Row(BombTemplates.bigGrayBomb, BombTemplates.bigGrayBomb, roundMix);
        Row(BombTemplates.hugeGrayBomb, BombTemplates.hugeGrayBomb, bigExplosionMix);
        Rows(grayBombs, grayBombs, doubleDamageMix);
        Rows(grayBombs, linePieces, wideCrossMix);
        Rows(linePieces, linePieces, crossMix);
        Rows(fireworks, grayBombs, fireworkCarrierMix);
        Rows(fireworks, linePieces, fireworkCrossMix);
        Rows(fireworks, fireworks, fireworkBlastMix);
        Rows(rainbows, rainbows.Concat(grayBombs).Concat(linePieces).Concat(fireworks).Concat(rainbowPartners).Append(MultiCellTemplates.rocketChip), rainbowMix);
        Row(MultiCellTemplates.rocketChip, MultiCellTemplates.rocketChip, MultiCellTemplates.rocketMix);
        Rows(new[] { MultiCellTemplates.rocketChip }, grayBombs.Concat(linePieces).Concat(fireworks), MultiCellTemplates.rocketBombMix);
        return rows;
    }

    /// <summary>Adds the mix templates; the line effects must be in the manager already.</summary>
    public static void Register(Content content, IEffect sparks, IEffect burst)
    {
        var rays = Content.GetTemplate<IEffect>(BombTemplates.lineRays);
        var wideRays = Content.GetTemplate<IEffect>(BombTemplates.wideLineRays);
        content.Add(Mix<BigSquareMix>(bigSquareMix, Content.GetTemplate<IEffect>(BombTemplates.squareBlast)));
        content.Add(Mix<RoundMix>(roundMix, Content.GetTemplate<IEffect>(BombTemplates.roundBlast)));
        content.Add(Mix<BigExplosionMix>(bigExplosionMix, Content.GetTemplate<IEffect>(BombTemplates.blastRings)));
        content.Add(Mix<DoubleDamageMix>(doubleDamageMix, null));
        content.Add(Cross<CrossExplosionMix>(crossMix, 0, rays));
        content.Add(Cross<CrossExplosionMix>(wideCrossMix, 1, wideRays));
        content.Add(Cross<FireworkCrossExplosionMix>(fireworkCrossMix, 0, rays));
        content.Add(Mix<FireworkBombExplosionMix>(fireworkBlastMix, sparks));
        content.Add(Carrier(Mix<FireworkCreatorMix>(fireworkCarrierMix, burst)));
        content.Add(Mix<IMixableChipMix>(rainbowMix, null));
    }

    static SceneObject Mix<T>(string name, IEffect? effect) where T : IChipMix, new()
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<T>().mixEffect = effect;
        return template;
    }

    /// <summary>A cross mix: a row and a column through its centre, <paramref name="offset"/> lines wider on each side.</summary>
    static SceneObject Cross<T>(string name, int offset, IEffect? rays) where T : CrossExplosionMix, new()
    {
        var template = Mix<T>(name, rays);
        var mix = template.GetComponent<T>()!;
        mix.left = mix.right = mix.top = mix.bottom = true;
        mix.offset = offset;
        return template;
    }

    /// <summary>The carrier the bomb of a firework mix rides on: the firework rocket with its trail, drawn above the board.</summary>
    static SceneObject Carrier(SceneObject template)
    {
        var carrier = template.CreateChild(FireworkCreatorMix.carrierName);
        var rocket = carrier.AddComponent<SpriteRenderer>();
        rocket.sprite = BombArt.Firework;
        rocket.sortingLayerName = "UI";
        rocket.sortingOrder = -1;
        carrier.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        BombTemplates.RocketTrail(carrier, 0.25f, "UI", -2);
        carrier.SetActive(false);
        return template;
    }
}
