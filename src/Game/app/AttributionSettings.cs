using System.Text.Json;

namespace Qelvar.GameCore;

/// <summary>
/// The attribution account's values: the app token, the app secret (an id and four integers), the token of the
/// purchase event and the token of the developer panel's test event. They are settings of the account, not of the code: a local file "attribution.json" in the data
/// folder (never committed) holds the real ones; without it the sample shipped in the assets is used. The values
/// never go to the log or the event file; <see cref="ToString"/> names only where they came from.
/// </summary>
public sealed class AttributionSettings
{
    public const string LocalFileName = "attribution.json";
    public const string SampleAsset = "attribution.sample.json";
    const int MaxFileBytes = 16 * 1024;

    public string AppToken { get; init; } = "";
    public long SecretId { get; init; }
    public long[] SecretInfo { get; init; } = [];
    public string InAppEventId { get; init; } = "";
    /// <summary>The token of the test event the developer panel sends (none: the panel says it is not set).</summary>
    public string TestEventId { get; init; } = "";

    /// <summary>Where the values were read from (a file path or the sample's name).</summary>
    public string Source { get; init; } = "";

    /// <summary>True when the token and the four secret integers are present.</summary>
    public bool IsComplete => AppToken.Length > 0 && SecretInfo.Length == 4 && InAppEventId.Length > 0;

    public override string ToString() => "attribution settings from " + Source;

    sealed class FileForm
    {
        public string? appToken { get; set; }
        public long secretId { get; set; }
        public long[]? secretInfo { get; set; }
        public string? inAppEventId { get; set; }
        public string? testEventId { get; set; }
    }

    /// <summary>
    /// The local file in the data folder when it exists and reads, else the shipped sample. A local file that can't be
    /// read is reported (by its path and what is wrong, never its contents) and the sample is used.
    /// </summary>
    public static AttributionSettings Load(string? localFile = null)
    {
        localFile ??= Path.Combine(AppPaths.DataFolder, LocalFileName);
        if (File.Exists(localFile))
        {
            try
            {
                if (new FileInfo(localFile).Length > MaxFileBytes) throw new InvalidDataException("the file is larger than 16 KB");
                return Parse(File.ReadAllText(localFile), localFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"The attribution settings {localFile} can't be read ({e.Message}); the shipped sample is used.");
            }
        }
        string? sample = Assets.LoadText(SampleAsset);
        if (sample is null)
        {
            Log.Error($"The attribution settings sample \"{SampleAsset}\" is missing from the assets; attribution is not started.");
            return new AttributionSettings { Source = SampleAsset };
        }
        try { return Parse(sample, SampleAsset); }
        catch (InvalidDataException e)
        {
            Log.Error($"The attribution settings sample \"{SampleAsset}\" can't be read ({e.Message}); attribution is not started.");
            return new AttributionSettings { Source = SampleAsset };
        }
    }

    /// <summary>Reads the JSON form; a text that is not that form is an error naming the source.</summary>
    public static AttributionSettings Parse(string json, string source)
    {
        FileForm? form;
        try
        {
            form = JsonSerializer.Deserialize<FileForm>(json, new JsonSerializerOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            // The reader's message may quote the text; only its position is kept.
            throw new InvalidDataException($"not valid JSON at line {(e.LineNumber ?? 0) + 1}", e);
        }
        if (form is null) throw new InvalidDataException("the file holds no settings object");
        var settings = new AttributionSettings
        {
            AppToken = form.appToken ?? "",
            SecretId = form.secretId,
            SecretInfo = form.secretInfo ?? [],
            InAppEventId = form.inAppEventId ?? "",
            TestEventId = form.testEventId ?? "",
            Source = source,
        };
        if (!settings.IsComplete)
            throw new InvalidDataException("\"appToken\", \"inAppEventId\" and four \"secretInfo\" integers are needed");
        return settings;
    }
}
