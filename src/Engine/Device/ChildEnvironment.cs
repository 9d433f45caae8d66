using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vexaldin.Engine.Device;

/// <summary>
/// Secrets the game reads from its environment are taken out of it as soon as they are read, and every child
/// process (fc-match, the browser) is started without them, so no other program is ever handed them.
/// </summary>
public static class ChildEnvironment
{
    /// <summary>The WebDAV password (or app token) of the cloud backend.</summary>
    public const string WebDavPassword = "VEXALDIN_WEBDAV_PASSWORD";

    private static readonly string[] Secrets = [WebDavPassword];

    private static readonly Dictionary<string, string> taken = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads each secret once and removes it from the process's environment; later calls give what the first one
    /// read.
    /// </summary>
    public static void TakeSecrets()
    {
        lock (taken)
        {
            foreach (var name in Secrets)
            {
                if (Environment.GetEnvironmentVariable(name) is { } value)
                {
                    taken[name] = value;
                    Environment.SetEnvironmentVariable(name, null);
                    // the runtime keeps its own copy; native code (a driver, a library) reads the C one
                    if (!OperatingSystem.IsWindows())
                    {
                        unsetenv(name);
                    }
                }
            }
        }
    }

    /// <summary>A variable as the game started with it: a secret from what was taken, anything else from the environment.</summary>
    public static string? Get(string name)
    {
        lock (taken)
        {
            if (taken.TryGetValue(name, out var value))
            {
                return value;
            }
        }
        return Array.IndexOf(Secrets, name) >= 0 ? TakeAndGet(name) : Environment.GetEnvironmentVariable(name);
    }

    private static string? TakeAndGet(string name)
    {
        TakeSecrets();
        lock (taken)
        {
            return taken.GetValueOrDefault(name);
        }
    }

    /// <summary>Leaves every secret out of a child's environment, whatever the process's own environment holds.</summary>
    public static ProcessStartInfo Clean(ProcessStartInfo psi)
    {
        foreach (var name in Secrets)
        {
            psi.Environment.Remove(name);
        }
        return psi;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
