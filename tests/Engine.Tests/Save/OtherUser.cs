using System.Runtime.InteropServices;

namespace Ironvale.Engine.Tests.Save;

/// <summary>
/// Runs file-system code as a user without rights to the test's files. Root reads everything, so as
/// root the code runs on a thread whose file-system identity is "nobody" (which also drops root's
/// override of file permissions); any other user simply lacks the rights already.
/// </summary>
internal static class OtherUser
{
    private const int Nobody = 65534;

    public static bool IsRoot => OperatingSystem.IsLinux() && GetEffectiveUser() == 0;

    public static T Run<T>(Func<T> action)
    {
        if (!IsRoot)
        {
            return action();
        }

        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // Only this thread changes identity: the call goes straight to the kernel.
            _ = SetFileSystemUser(Nobody);
            try
            {
                result = action();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                _ = SetFileSystemUser(0);
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            throw new InvalidOperationException("Failed while running as another user.", failure);
        }

        return result;
    }

    public static void Run(Action action) => Run(() =>
    {
        action();
        return 0;
    });

    /// <summary>Inside <see cref="Run{T}"/>: does something as the test's own user (mending permissions, say).</summary>
    public static void AsOwner(Action action)
    {
        if (!IsRoot)
        {
            action();
            return;
        }

        _ = SetFileSystemUser(0);
        try
        {
            action();
        }
        finally
        {
            _ = SetFileSystemUser(Nobody);
        }
    }

    [DllImport("libc", EntryPoint = "setfsuid")]
    private static extern int SetFileSystemUser(int uid);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern int GetEffectiveUser();
}
