using System.Diagnostics;
using Qelvar.GameCore;

namespace Qelvar.Desktop;

/// <summary>
/// Opens web addresses with the system's opener (xdg-open, open, or the shell's file association on Windows), the
/// address handed over as one argument and never through a command line a shell reads. A window driven by another
/// program (--control) only records the address on its output, as "url ADDRESS".
/// </summary>
static class UrlOpener
{
    public static Action<string> For(bool recordOnly) => recordOnly ? Record : Open;

    static void Record(string url) => System.Console.Out.WriteLine("url " + url);

    static void Open(string url)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }
            using var process = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"The address {url} could not be opened: {e.Message}.");
        }
    }
}
