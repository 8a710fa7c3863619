namespace Tarnwick.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "host") return HostBench.Run(args[1..]);
        Console.Error.WriteLine("""
            Usage: Tarnwick.Bench host [--jit PATH] [--aot PATH] [--runs N]
              host   whole-process figures of the desktop host: start-up to the first frame,
                     update and draw time per frame, allocation, peak memory, idle CPU shown
                     and minimized. Needs a display (run under xvfb-run).
              --jit  the JIT build (the Tarnwick apphost or Tarnwick.dll); default: the Release build
              --aot  the NativeAOT build; default: its publish folder, if it is there
              --runs start-up runs to take the median of (default 9)
            """);
        return 2;
    }
}
