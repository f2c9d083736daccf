using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Tessera.Engine.Tests.Storage;

/// <summary>
/// Runs code on a thread of its own on which the statx call answers "operation not permitted", as the sandboxes of
/// older container runtimes answer it. The filter dies with the thread, so nothing else in the process sees it.
/// </summary>
internal static unsafe class StatxRefused
{
    private const int PrSetNoNewPrivs = 38, PrSetSeccomp = 22, SeccompModeFilter = 2, EPerm = 1;
    private const uint RetErrno = 0x0005_0000, RetAllow = 0x7fff_0000;

    public static bool CanRun => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    public static void Run(Action action)
    {
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                Install();
                action();
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
        });
        thread.Start();
        thread.Join();
        failure?.Throw();
    }

    private static void Install()
    {
        uint statx = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 332u : 291u;
        // Load the call's number; if it is statx, fail it with EPERM; let everything else through.
        var program = stackalloc SockFilter[]
        {
            new(0x20, 0, 0, 0),
            new(0x15, 0, 1, statx),
            new(0x06, 0, 0, RetErrno | EPerm),
            new(0x06, 0, 0, RetAllow),
        };
        var filter = new SockFprog { Length = 4, Filter = program };
        if (prctl(PrSetNoNewPrivs, 1, 0, 0, 0) != 0 || prctl(PrSetSeccomp, SeccompModeFilter, (nuint)(&filter), 0, 0) != 0)
            throw new InvalidOperationException($"the statx filter could not be installed (errno {Marshal.GetLastPInvokeError()})");
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct SockFilter(ushort code, byte jumpTrue, byte jumpFalse, uint k)
    {
        private readonly ushort _code = code;
        private readonly byte _jumpTrue = jumpTrue, _jumpFalse = jumpFalse;
        private readonly uint _k = k;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SockFprog
    {
        public ushort Length;
        public SockFilter* Filter;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int prctl(int option, nuint arg2, nuint arg3, nuint arg4, nuint arg5);
}
