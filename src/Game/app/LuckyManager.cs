using System.Globalization;

namespace Qelvar.GameCore;

public partial class Adaptivity
{
    /// <summary>
    /// The player's luck, kept in the preference store: a base value, a value for a sequence of levels, a value for a
    /// span of time and a value for single levels. Each level start counts the sequence down (when another level
    /// starts than the last one) and the single-level luck down. The listener is kept through the clearing of the
    /// global events at each level end, and every change is stored and saved at once.
    /// </summary>
    public sealed class LuckyManager
    {
        public const string BASE_LUCKY_PARAM = "base_lucky_param";
        public const string SEQUENCE_LUCKY_LAST_LEVEL_PARAM = "sequence_lucky_last_level_param";
        public const string SEQUENCE_LUCKY_PARAM = "sequence_lucky_param";
        public const string SEQUENCE_LUCKY_LEVEL_COUNTER_PARAM = "sequence_lucky_level_counter_param";
        public const string TIMER_LUCKY_PARAM = "timer_lucky_param";
        public const string TIMER_LUCKY_END_PARAM = "timer_lucky_end_param";
        public const string LEVEL_LUCKY_PARAM = "level_lucky_param";
        public const string LEVEL_LUCKY_COUNTER_PARAM = "level_lucky_counter_param";

        /// <summary>The eight keys, in the order of the fields.</summary>
        public static readonly IReadOnlyList<string> Keys =
        [
            BASE_LUCKY_PARAM, SEQUENCE_LUCKY_LAST_LEVEL_PARAM, SEQUENCE_LUCKY_PARAM, SEQUENCE_LUCKY_LEVEL_COUNTER_PARAM,
            TIMER_LUCKY_PARAM, TIMER_LUCKY_END_PARAM, LEVEL_LUCKY_PARAM, LEVEL_LUCKY_COUNTER_PARAM,
        ];

        int _baseLucky;
        int _lastLevel;
        int _inSequenceLucky;
        int _inSequenceLevelCounter;
        int _timerLucky;
        DateTime _timertoEnd = DateTime.MinValue;
        int _levelLucky;
        int _levelLuckyCounter;

        readonly Func<int> _currentLevel;

        /// <param name="currentLevel">
        /// The player's current level; by default the level of the session being played, the one just launched.
        /// </param>
        public LuckyManager(Func<int>? currentLevel = null)
        {
            _currentLevel = currentLevel ?? (static () => SessionInfo.current?.level ?? 0);
            loadData();
        }

        /// <summary>Reads the eight keys and listens to the level starts.</summary>
        public void loadData()
        {
            _baseLucky = PlayerPrefs.GetInt(BASE_LUCKY_PARAM);
            _lastLevel = PlayerPrefs.GetInt(SEQUENCE_LUCKY_LAST_LEVEL_PARAM);
            _inSequenceLucky = PlayerPrefs.GetInt(SEQUENCE_LUCKY_PARAM);
            _inSequenceLevelCounter = PlayerPrefs.GetInt(SEQUENCE_LUCKY_LEVEL_COUNTER_PARAM);
            _timerLucky = PlayerPrefs.GetInt(TIMER_LUCKY_PARAM);
            _timertoEnd = ReadTime(PlayerPrefs.GetString(TIMER_LUCKY_END_PARAM, ""));
            _levelLucky = PlayerPrefs.GetInt(LEVEL_LUCKY_PARAM);
            _levelLuckyCounter = PlayerPrefs.GetInt(LEVEL_LUCKY_COUNTER_PARAM);
            // A reload listens once, not once more.
            Project.onLevelStart.Remove(OnLevelStart);
            Project.onLevelStart.AddKept(OnLevelStart);
        }

        public void reload() => loadData();

        /// <summary>Stops listening to the level starts (a boot object that goes away).</summary>
        public void Close() => Project.onLevelStart.Remove(OnLevelStart);

        static DateTime ReadTime(string text) =>
            DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
                ? (t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc))
                : DateTime.MinValue;

        public void applyTimerLucky(int lucky, int timer)
        {
            _timerLucky = lucky;
            _timertoEnd = Clock.UtcNow.AddSeconds(timer);
            PlayerPrefs.SetInt(TIMER_LUCKY_PARAM, _timerLucky);
            PlayerPrefs.SetString(TIMER_LUCKY_END_PARAM, _timertoEnd.ToString("o", CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
        }

        public void applySequenceLucky(int lucky, int levels)
        {
            _inSequenceLucky = lucky;
            _inSequenceLevelCounter = levels;
            PlayerPrefs.SetInt(SEQUENCE_LUCKY_PARAM, _inSequenceLucky);
            PlayerPrefs.SetInt(SEQUENCE_LUCKY_LEVEL_COUNTER_PARAM, _inSequenceLevelCounter);
            PlayerPrefs.Save();
        }

        public void applyLevelLucky(int lucky, int levels)
        {
            _levelLucky = lucky;
            _levelLuckyCounter = levels;
            PlayerPrefs.SetInt(LEVEL_LUCKY_PARAM, _levelLucky);
            PlayerPrefs.SetInt(LEVEL_LUCKY_COUNTER_PARAM, _levelLuckyCounter);
            PlayerPrefs.Save();
        }

        /// <summary>The timed luck alone while it runs; else the base plus the running sequence and level lucks.</summary>
        public int getUserLucky()
        {
            if (isActiveTimerLucky()) return _timerLucky;
            int lucky = _baseLucky;
            if (isActiveinSequenceLucky()) lucky += _inSequenceLucky;
            if (isActiveLevelLucky()) lucky += _levelLucky;
            return lucky;
        }

        public bool isActiveTimerLucky() => _timertoEnd > Clock.UtcNow;
        public bool isActiveinSequenceLucky() => _inSequenceLevelCounter > 0;
        public bool isActiveLevelLucky() => _levelLuckyCounter > 0;
        public int getTimerLucky() => _timerLucky;

        /// <summary>Levels left in the sequence.</summary>
        public int SequenceLevelsLeft => _inSequenceLevelCounter;

        /// <summary>Levels left with the single-level luck.</summary>
        public int LevelLuckLeft => _levelLuckyCounter;

        void OnLevelStart()
        {
            int level = _currentLevel();
            if (_lastLevel != level) _inSequenceLevelCounter = Math.Max(0, _inSequenceLevelCounter - 1);
            _levelLuckyCounter = Math.Max(0, _levelLuckyCounter - 1);
            _lastLevel = level;
            PlayerPrefs.SetInt(SEQUENCE_LUCKY_LEVEL_COUNTER_PARAM, _inSequenceLevelCounter);
            PlayerPrefs.SetInt(LEVEL_LUCKY_COUNTER_PARAM, _levelLuckyCounter);
            PlayerPrefs.SetInt(SEQUENCE_LUCKY_LAST_LEVEL_PARAM, _lastLevel);
            PlayerPrefs.Save();
        }
    }
}
