using System.Runtime.InteropServices;
using System.Text;

namespace WordSearch.Engine;

/// <summary>
/// Runs a short-lived helper program and reads what it writes to its standard output, through
/// the C library's posix_spawnp: the program gets its arguments as a vector (no shell, so no
/// argument is ever parsed or expanded), standard input and error go to /dev/null. This costs
/// none of the assemblies, threads and sockets that System.Diagnostics.Process sets up for its
/// redirected streams, which matters on the start path. Linux (glibc or musl) only.
/// </summary>
public static partial class ChildProcess
{
    /// <summary>What a finished (or stopped) run gave.</summary>
    /// <param name="Output">Everything the program wrote to its standard output, as UTF-8 text.</param>
    /// <param name="ExitCode">Its exit status, or -1 when a signal ended it.</param>
    /// <param name="TimedOut">True when it ran past the time limit and was killed.</param>
    public readonly record struct Result(string Output, int ExitCode, bool TimedOut);

    /// <summary>
    /// Starts <paramref name="program"/> (looked up on PATH when it has no slash) with
    /// <paramref name="arguments"/>, reads its output to the end and waits for it; a program still
    /// running after <paramref name="timeout"/> is killed and what it wrote so far is returned.
    /// Throws <see cref="IOException"/> when it cannot be started (not installed, for one) and
    /// <see cref="PlatformNotSupportedException"/> on Windows.
    /// </summary>
    public static Result Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        ArgumentNullException.ThrowIfNull(arguments);
        if (OperatingSystem.IsWindows())
            throw new PlatformNotSupportedException("child processes are started through posix_spawn");

        var deadline = Environment.TickCount64 + (long)Math.Max(0, timeout.TotalMilliseconds);
        var strings = new List<IntPtr>();
        IntPtr argv = IntPtr.Zero, envp = IntPtr.Zero, actions = IntPtr.Zero, attributes = IntPtr.Zero, signals = IntPtr.Zero;
        bool actionsReady = false, attributesReady = false;
        int readFd = -1, writeFd = -1;
        try
        {
            argv = Vector(strings, [program, .. arguments]);
            envp = Vector(strings, EnvironmentEntries());
            IntPtr devNull = Utf8(strings, "/dev/null");

            Span<int> fds = stackalloc int[2];
            if (Pipe2(ref fds[0], O_CLOEXEC) != 0)
                throw Failure("cannot make a pipe", Marshal.GetLastPInvokeError());
            readFd = fds[0];
            writeFd = fds[1];

            // posix_spawn_file_actions_t is opaque (80 bytes in glibc); room to spare for any libc.
            actions = Marshal.AllocHGlobal(512);
            Check(FileActionsInit(actions), "posix_spawn_file_actions_init");
            actionsReady = true;
            Check(FileActionsAddOpen(actions, 0, devNull, O_RDONLY, 0), "posix_spawn_file_actions_addopen");
            Check(FileActionsAddDup2(actions, writeFd, 1), "posix_spawn_file_actions_adddup2");
            Check(FileActionsAddOpen(actions, 2, devNull, O_WRONLY, 0), "posix_spawn_file_actions_addopen");

            // The runtime ignores SIGPIPE and may block signals on this thread: the program starts
            // with every signal at its default and none blocked, as from a shell.
            attributes = Marshal.AllocHGlobal(1024);
            signals = Marshal.AllocHGlobal(256);
            Check(SpawnAttrInit(attributes), "posix_spawnattr_init");
            attributesReady = true;
            SigEmptySet(signals);
            Check(SpawnAttrSetSigMask(attributes, signals), "posix_spawnattr_setsigmask");
            SigFillSet(signals);
            Check(SpawnAttrSetSigDefault(attributes, signals), "posix_spawnattr_setsigdefault");
            Check(SpawnAttrSetFlags(attributes, POSIX_SPAWN_SETSIGDEF | POSIX_SPAWN_SETSIGMASK), "posix_spawnattr_setflags");

            int err = PosixSpawnp(out int pid, Marshal.ReadIntPtr(argv), actions, attributes, argv, envp);
            if (err != 0)
                throw Failure($"cannot start {program}", err);

            // The parent's copy of the write end must go, or the read below never sees the end.
            Close(writeFd);
            writeFd = -1;

            var output = new MemoryStream();
            bool timedOut = !ReadToEnd(readFd, output, deadline);
            int status = timedOut ? KillAndWait(pid) : WaitUntil(pid, deadline, out timedOut);
            int exitCode = (status & 0x7F) == 0 ? (status >> 8) & 0xFF : -1;
            return new Result(Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length), exitCode, timedOut);
        }
        finally
        {
            if (readFd >= 0) Close(readFd);
            if (writeFd >= 0) Close(writeFd);
            if (actionsReady) FileActionsDestroy(actions);
            if (attributesReady) SpawnAttrDestroy(attributes);
            if (attributes != IntPtr.Zero) Marshal.FreeHGlobal(attributes);
            if (signals != IntPtr.Zero) Marshal.FreeHGlobal(signals);
            if (actions != IntPtr.Zero) Marshal.FreeHGlobal(actions);
            if (argv != IntPtr.Zero) Marshal.FreeHGlobal(argv);
            if (envp != IntPtr.Zero) Marshal.FreeHGlobal(envp);
            foreach (var s in strings) Marshal.FreeCoTaskMem(s);
        }
    }

    // Reads until the program closes its output; false when the deadline came first.
    private static bool ReadToEnd(int fd, MemoryStream into, long deadline)
    {
        var buffer = new byte[4096];
        while (true)
        {
            long left = deadline - Environment.TickCount64;
            if (left <= 0)
                return false;
            var poll = new PollFd { Fd = fd, Events = POLLIN };
            int ready = Poll(ref poll, 1, (int)Math.Min(left, int.MaxValue));
            if (ready < 0)
            {
                int err = Marshal.GetLastPInvokeError();
                if (err == EINTR) continue;
                throw Failure("cannot wait for the program's output", err);
            }
            if (ready == 0)
                continue; // the loop checks the deadline
            nint n = Read(fd, buffer, buffer.Length);
            if (n < 0)
            {
                int err = Marshal.GetLastPInvokeError();
                if (err is EINTR or EAGAIN) continue;
                throw Failure("cannot read the program's output", err);
            }
            if (n == 0)
                return true;
            into.Write(buffer, 0, (int)n);
        }
    }

    // The program has closed its output, so it is normally gone or about to be.
    private static int WaitUntil(int pid, long deadline, out bool timedOut)
    {
        timedOut = false;
        while (true)
        {
            int r = WaitPid(pid, out int status, WNOHANG);
            if (r == pid) return status;
            if (r < 0)
            {
                int err = Marshal.GetLastPInvokeError();
                if (err == EINTR) continue;
                return 0; // reaped elsewhere: nothing more to learn
            }
            if (Environment.TickCount64 >= deadline)
            {
                timedOut = true;
                return KillAndWait(pid);
            }
            Thread.Sleep(2);
        }
    }

    private static int KillAndWait(int pid)
    {
        Kill(pid, SIGKILL);
        while (true)
        {
            int r = WaitPid(pid, out int status, 0);
            if (r == pid) return status;
            if (r < 0 && Marshal.GetLastPInvokeError() == EINTR) continue;
            return 0;
        }
    }

    // The process's environment as this runtime sees it (it keeps its own copy on Unix), so a
    // variable set through Environment reaches the program as it would through Process.
    private static List<string> EnvironmentEntries()
    {
        var entries = new List<string>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            if (e.Key is string key && key.Length > 0 && !key.Contains('=') && !key.Contains('\0'))
                entries.Add(key + "=" + (e.Value as string ?? ""));
        }
        return entries;
    }

    // A NULL-terminated array of C strings; the strings are added to "owned" to be freed.
    private static IntPtr Vector(List<IntPtr> owned, IReadOnlyList<string> items)
    {
        IntPtr vector = Marshal.AllocHGlobal(IntPtr.Size * (items.Count + 1));
        for (int i = 0; i < items.Count; i++)
            Marshal.WriteIntPtr(vector, i * IntPtr.Size, Utf8(owned, items[i]));
        Marshal.WriteIntPtr(vector, items.Count * IntPtr.Size, IntPtr.Zero);
        return vector;
    }

    private static IntPtr Utf8(List<IntPtr> owned, string s)
    {
        if (s.Contains('\0'))
            throw new ArgumentException("an argument of a program cannot hold a NUL character");
        IntPtr p = Marshal.StringToCoTaskMemUTF8(s);
        owned.Add(p);
        return p;
    }

    private static void Check(int err, string what)
    {
        if (err != 0) throw Failure(what, err);
    }

    private static IOException Failure(string what, int errno) => new($"{what}: {Marshal.GetPInvokeErrorMessage(errno)}");

    private const int O_RDONLY = 0, O_WRONLY = 1, O_CLOEXEC = 0x80000;
    private const int EINTR = 4, EAGAIN = 11;
    private const int WNOHANG = 1, SIGKILL = 9;
    private const short POLLIN = 1;
    private const short POSIX_SPAWN_SETSIGDEF = 0x04, POSIX_SPAWN_SETSIGMASK = 0x08;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libc", EntryPoint = "pipe2", SetLastError = true)]
    private static partial int Pipe2(ref int fds, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial nint Read(int fd, [Out] byte[] buffer, nint count);

    [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
    private static partial int Poll(ref PollFd fds, nuint count, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "waitpid", SetLastError = true)]
    private static partial int WaitPid(int pid, out int status, int options);

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "posix_spawnp")]
    private static partial int PosixSpawnp(out int pid, IntPtr file, IntPtr fileActions, IntPtr attributes, IntPtr argv, IntPtr envp);

    [LibraryImport("libc", EntryPoint = "posix_spawnattr_init")]
    private static partial int SpawnAttrInit(IntPtr attributes);

    [LibraryImport("libc", EntryPoint = "posix_spawnattr_destroy")]
    private static partial int SpawnAttrDestroy(IntPtr attributes);

    [LibraryImport("libc", EntryPoint = "posix_spawnattr_setflags")]
    private static partial int SpawnAttrSetFlags(IntPtr attributes, short flags);

    [LibraryImport("libc", EntryPoint = "posix_spawnattr_setsigmask")]
    private static partial int SpawnAttrSetSigMask(IntPtr attributes, IntPtr signals);

    [LibraryImport("libc", EntryPoint = "posix_spawnattr_setsigdefault")]
    private static partial int SpawnAttrSetSigDefault(IntPtr attributes, IntPtr signals);

    [LibraryImport("libc", EntryPoint = "sigemptyset")]
    private static partial int SigEmptySet(IntPtr signals);

    [LibraryImport("libc", EntryPoint = "sigfillset")]
    private static partial int SigFillSet(IntPtr signals);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_init")]
    private static partial int FileActionsInit(IntPtr actions);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_destroy")]
    private static partial int FileActionsDestroy(IntPtr actions);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_adddup2")]
    private static partial int FileActionsAddDup2(IntPtr actions, int fd, int newFd);

    [LibraryImport("libc", EntryPoint = "posix_spawn_file_actions_addopen")]
    private static partial int FileActionsAddOpen(IntPtr actions, int fd, IntPtr path, int flags, int mode);
}
