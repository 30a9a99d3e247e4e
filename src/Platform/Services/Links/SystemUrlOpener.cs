using HazardSprint.Platform.Services.Logs;
using HazardSprint.Platform.Services.Paths;
using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace HazardSprint.Platform.Services.Links;

/// <summary>
/// Opens web addresses with the system's handler: xdg-open on Linux, open on macOS, the shell on Windows.
/// Only absolute http and https addresses are opened; the address is passed as one argument (never through a
/// shell), the handler is not waited for, and a missing or failing handler is logged, never thrown.
/// </summary>
public sealed class SystemUrlOpener
{
    private const int MaxLoggedLength = 120;

    private readonly ILog _log;
    private readonly HostSystem _system;
    private readonly Func<ProcessStartInfo, bool>? _injectedStart;

    /// <summary>An opener that starts the real handler of this system and logs through <paramref name="log"/>.</summary>
    public SystemUrlOpener(ILog log)
        : this(log, HostSystems.Current, null)
    {
    }

    /// <summary>An opener that hands each start to <paramref name="startProcess"/> (true when started), e.g. a recorder in tests.</summary>
    public SystemUrlOpener(ILog log, Func<ProcessStartInfo, bool> startProcess)
        : this(log, HostSystems.Current, startProcess)
    {
        ArgumentNullException.ThrowIfNull(startProcess);
    }

    /// <summary>An opener for a given system, with the real starter when <paramref name="startProcess"/> is null.</summary>
    internal SystemUrlOpener(ILog log, HostSystem system, Func<ProcessStartInfo, bool>? startProcess)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _system = system;
        _injectedStart = startProcess;
    }

    /// <summary>True when <paramref name="address"/> is an absolute http or https address with a host and no user name or password.</summary>
    public static bool IsOpenable(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)
            || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || parsed.Host.Length == 0
            || parsed.UserInfo.Length > 0)
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>Hands an http/https address to the system's handler without waiting; false (with a warning) when refused or not started.</summary>
    public bool Open(string address) => OpenWatched(address).State != LinkOpeningState.Failed;

    /// <summary>
    /// Hands an http/https address to the system's handler without waiting, and tells how it went: failed at once
    /// (refused, no handler) or later, when the handler ends with a failure (every failure is also logged).
    /// </summary>
    public LinkOpening OpenWatched(string address)
    {
        if (!IsOpenable(address, out var uri))
        {
            _log.Warning($"Refused to open '{ForLog(address)}': only absolute http and https addresses are opened.");
            return LinkOpening.Failed(address ?? string.Empty);
        }

        var opening = new LinkOpening(uri!.AbsoluteUri);
        var info = StartInfoFor(uri);
        try
        {
            bool started = _injectedStart is { } start ? start(info) : Launch(info, _log, opening) is not null;
            if (started)
            {
                // A handler that is not watched (a test's recorder) counts as having taken the address.
                if (_injectedStart is not null) opening.Succeed();
                return opening;
            }

            _log.Warning($"Could not open '{ForLog(uri.AbsoluteUri)}': the handler '{info.FileName}' did not start.");
            opening.Fail();
            return opening;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open '{ForLog(uri.AbsoluteUri)}': no handler could be started ({ex.Message}).");
            opening.Fail();
            return opening;
        }
    }

    /// <summary>
    /// Starts a handler process without waiting for it. Its output is read and dropped (standard output carries
    /// the game's result lines); a non-zero exit is logged. Returns the task that watches the process, or null
    /// (after a warning) when it could not be started.
    /// </summary>
    internal static Task? Launch(ProcessStartInfo info, ILog log, LinkOpening? opening = null)
    {
        if (!info.UseShellExecute)
        {
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            info.RedirectStandardInput = false;
        }

        var process = new Process { StartInfo = info };
        bool started;
        try
        {
            started = process.Start();
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            process.Dispose();
            log.Warning($"The address handler '{info.FileName}' could not be started ({ex.Message}); is it installed?");
            opening?.Fail();
            return null;
        }

        if (!started)
        {
            // Shell execution may hand the address to a running program without starting a new process: that is success.
            process.Dispose();
            opening?.Succeed();
            return Task.CompletedTask;
        }

        var errors = new StringBuilder();
        if (!info.UseShellExecute)
        {
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, e) =>
            {
                lock (errors)
                {
                    if (e.Data is not null && errors.Length < 300)
                    {
                        errors.Append(errors.Length > 0 ? " " : string.Empty).Append(e.Data);
                    }
                }
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        return WatchAsync(process, info.FileName, errors, log, opening);
    }

    /// <summary>How long a handler may run before the address counts as taken (a handler that stays with the browser it started).</summary>
    internal static readonly TimeSpan TakenAfter = TimeSpan.FromSeconds(6);

    private static async Task WatchAsync(Process process, string program, StringBuilder errors, ILog log, LinkOpening? opening)
    {
        if (opening is not null)
        {
            _ = Task.Delay(TakenAfter).ContinueWith(_ => opening.Succeed(), TaskScheduler.Default);
        }

        using (process)
        {
            try
            {
                await process.WaitForExitAsync().ConfigureAwait(false);
                if (process.ExitCode != 0)
                {
                    string detail;
                    lock (errors)
                    {
                        detail = errors.Length > 0 ? $": {errors}" : string.Empty;
                    }

                    log.Warning($"The address handler '{program}' failed with exit code {process.ExitCode}{detail}");
                    opening?.Fail();
                }
                else
                {
                    opening?.Succeed();
                }
            }
            catch (InvalidOperationException)
            {
                // Shell-executed processes may not be watchable; nothing to report then.
                opening?.Succeed();
            }
        }
    }

    private static string ForLog(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return string.Empty;
        }

        // A user name and password may ride in an address; never write them to the log.
        if (address.Contains('@', StringComparison.Ordinal))
        {
            return "(address hidden: it contains '@')";
        }

        var shown = address.Length > MaxLoggedLength ? address[..MaxLoggedLength] + "..." : address;
        return string.Create(shown.Length, shown, (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                span[i] = char.IsControl(text[i]) ? '?' : text[i];
            }
        });
    }

    private ProcessStartInfo StartInfoFor(Uri uri)
    {
        // AbsoluteUri is escaped (no spaces, double quotes or control characters) and always starts with "http", so it
        // can never be read as an option; single quotes and ';' stay, harmless since no shell ever reads the address.
        var address = uri.AbsoluteUri;
        if (_system == HostSystem.Windows)
        {
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(_system == HostSystem.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }
}
