using System.Collections;
using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>
/// Downloads the packages of the download list at start, one after the other in list order (skipping those of the
/// other variant), each through the download cache, and hands each to the bundle manager. A failed download (the
/// network, an HTTP error or a package whose hash differs from the list's) is never given up: the label says
/// "NETWORK ERROR" and the same package is asked for again every second. It feeds the boot screen's bar and label.
/// </summary>
public sealed class BundlesDownloader
{
    public const string NetworkErrorText = "NETWORK ERROR";
    public const string CompleteText = "Complete";
    public const string LoadingKey = "loading..";

    readonly BundleManager _bundleManager;
    readonly BundlesDownloadOrder _bundlesDownloadOrder;
    readonly string _serverUrl;
    readonly string _buildName;
    PackageRequest? _currentWebRequest;
    bool _shouldRestart;
    int _currentBundle;
    bool _finished;

    /// <summary>Starts the download list on the routine runner; the first request exists when this returns (unless the list is empty).</summary>
    public BundlesDownloader(BundleManager bundleManager, BundlesDownloadOrder bundlesDownloadOrder, string? serverUrl, string? buildName)
    {
        _bundleManager = bundleManager;
        _bundlesDownloadOrder = bundlesDownloadOrder ?? new BundlesDownloadOrder();
        _serverUrl = serverUrl ?? "";
        _buildName = buildName ?? "";
        var runner = RoutineRunner.Instance ?? throw new InvalidOperationException("There is no routine runner to download packages on.");
        runner.RunRoutine(DownloadAndCacheBundles());
    }

    /// <summary>Whether the whole list is done.</summary>
    public bool CompleteDownload => _finished;

    int Count => _bundlesDownloadOrder.BundlesOrder.Length;

    /// <summary>0 while waiting to retry; the running download's progress; 1 when none runs.</summary>
    public float GetCurrentProgress()
    {
        if (_shouldRestart) return 0f;
        if (_finished) return 1f;
        return _currentWebRequest?.downloadProgress ?? 0f;
    }

    /// <summary>0 while waiting to retry; 1 when no download runs; else the share of the list done so far.</summary>
    public float GetFullProgress()
    {
        if (_shouldRestart) return 0f;
        if (_finished) return 1f;
        return (_currentBundle + GetCurrentProgress()) / Count;
    }

    /// <summary>"NETWORK ERROR" while waiting to retry, "Complete" when done, else the loading text with the count and percentage.</summary>
    public string GetLableText()
    {
        if (_shouldRestart) return NetworkErrorText;
        if (_finished) return CompleteText;
        var inv = CultureInfo.InvariantCulture;
        int percent = (int)MathF.Floor(GetCurrentProgress() * 100f);
        return ShellServices.GetText(LoadingKey) + " (" + (_currentBundle + 1).ToString(inv) + "/" + Count.ToString(inv) + ") "
            + percent.ToString(inv) + "%";
    }

    public string GetBundleUrl(string name) => _serverUrl + _buildName + "/" + name;

    IEnumerator DownloadAndCacheBundles()
    {
        var order = _bundlesDownloadOrder.BundlesOrder;
        for (int i = 0; i < order.Length; i++)
        {
            var name = order[i] ?? "";
            if (name.Contains('.') && BundleManager.GetVariant(name) != _bundleManager.BundleVariant) continue;
            SendEvent("bundle_" + name + "_start");
            _currentBundle = i;
            yield return GetBundleFromServer(name);
            while (_shouldRestart)
            {
                yield return new WaitForSeconds(1f);
                yield return GetBundleFromServer(name);
            }
            SendEvent("bundle_" + name + "_finish");
        }
        SendEvent("bundle_all_finish");
        _currentWebRequest = null;
        _finished = true;
    }

    IEnumerator GetBundleFromServer(string name)
    {
        _shouldRestart = false;
        _currentWebRequest = null;
        var hash = _bundleManager.Manifest.GetHash(name);
        if (PackageNames.NameProblem(name) is { } problem)
        {
            Log.Error($"The package name \"{name}\" is refused: {problem}.");
            _shouldRestart = true;
            yield break;
        }
        if (hash is null)
        {
            Log.Error($"The package \"{name}\" can't be downloaded: the package list does not name it.");
            _shouldRestart = true;
            yield break;
        }
        using var request = new PackageRequest(GetBundleUrl(name), name, hash, _bundleManager.Cache);
        Log.Message("Bundle Start Download " + name);
        _currentWebRequest = request.Send();
        yield return new WaitUntil(() => request.isDone);
        if (request.error is { } error)
        {
            Log.Error(error);
            _shouldRestart = true;
            yield break;
        }
        _bundleManager.AddBundle(_bundleManager.Open(request.archive!));
        _shouldRestart = false;
        Log.Message("Bundle Downloaded " + name);
    }

    static void SendEvent(string name) => ShellServices.SendEvent(name);
}
