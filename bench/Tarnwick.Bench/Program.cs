/*
 * Starts the bench named by the first argument and returns that bench's result as the process's
 * exit code. Each bench reads its own options, so nothing here checks them. With no argument, or a
 * name that is not known, the usage text is printed and the code is 2.
 */
namespace Tarnwick.Bench;

/// <summary>
/// Holds no state; a new bench needs a line in Main and its entry in the usage text, which is
/// written by hand and does not follow from the code.
/// </summary>
public static class Program
{
    /// <summary>
    /// The tests run from top to bottom and the first match returns, so one bench runs per process.
    /// </summary>
    public static int Main(string[] args)
    {
        // The length is tested first because args[0] would throw on an empty array. The name must
        // match exactly, case included, and is cut off before the rest is handed on: "mix
        // --seconds 30" reaches MixBench as "--seconds" and "30", and "mix" alone as an empty
        // array.
        if (args.Length > 0 && args[0] == "host") return HostBench.Run(args[1..]);
        // TurnBench takes no options and ignores whatever follows the name.
        if (args.Length > 0 && args[0] == "turns") return TurnBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "alloc") return AllocBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "chaos") return ChaosBench.Run(args[1..]);
        // What follows goes on to BenchmarkDotNet unchanged, so its own options work here.
        // MicroBench returns 0 once the run comes back.
        if (args.Length > 0 && args[0] == "micro") return MicroBench.Run(args[1..]);
        // Besides 0 this can give 1 when the mix misses an aim and 2 for an option it cannot read,
        // so a script can use it as a check.
        if (args.Length > 0 && args[0] == "mix") return MixBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "levels") return LevelsBench.Run(args[1..]);
        // Goes to the error stream, so output redirected to a file does not pick it up. In this
        // raw string the indentation of the closing quotes is taken off every line, so they have
        // to move together with the text.
        Console.Error.WriteLine("""
            Usage: Tarnwick.Bench host [--jit PATH] [--aot PATH] [--bare-jit PATH] [--bare-aot PATH] [--runs N] [--minutes N] [--rates] [--against PATH [--rounds N]]
                   Tarnwick.Bench turns
                   Tarnwick.Bench alloc [--frames]
                   Tarnwick.Bench chaos [--seeds N] [--frames N] [--workers N] [--from N --to N]
                   Tarnwick.Bench micro [BenchmarkDotNet options, e.g. --filter *Enemy*]
                   Tarnwick.Bench mix [--seconds N] [--wav FILE]
                   Tarnwick.Bench levels [--seeds N] [--runs N] [--levels A-B] [--workers N] [--table FILE] [--plot FILE | --no-plot] [--no-random]
              host   whole-process figures of the desktop host beside a bare Raylib-cs window
                     (BareWindow, built with the bench) measured the same way in the same run:
                     start-up to the first frame and peak memory as ratios to the bare window,
                     idle CPU with ambient motion, at rest and minimized against the bare window
                     at 60 frames a second, update time and allocation per frame, frames a second
                     and draw time during turns. Needs a display (run under xvfb-run).
              --jit  the JIT build (the Tarnwick apphost or Tarnwick.dll); default: the Release build
              --aot  the NativeAOT build; default: its publish folder, if it is there
              --bare-jit, --bare-aot  the bare window's builds; default: its Release build and publish folder
              --runs start-up runs of each to take the median of (default 9)
              --minutes  the play run's length (default 1): level 3 and on played by keys (xdotool)
                     at a key every 0.7 s beside the bare window as long; CPU, RSS as it goes and
                     after, bytes allocated a frame; at the end every ratio as a README table
              --rates  also the CPU with ambient motion at 15, 20, 24 and 30 frames a second
                     the draw figures time the pixels (the GL is waited for) idling and during turns
                     played by keys sent with xdotool (skipped without it)
              --against  also, after the rest, another build (the one before a change) run
                     interleaved with --jit's: idle and turns figures of both side by side with
                     their ratio (--rounds: 3)
              turns  the bot playing levels 2 to 9 through the real input path: turns and frames
                     a second, and how each level went
              alloc  managed bytes a frame (from frame 120 of a level) and a turn as the bot plays
                     levels 2 to 9 headless, each tick measured alone; --frames lists every frame that allocated
              micro  BenchmarkDotNet figures: the enemies' decisions and one whole enemy turn on a
                     board of 40 enemies, the store's write, text mark-up and the play scene's layout
              chaos  random play at random moments over many seeds (default 5000 of 2400 frames,
                     one worker process per core), checking the game's invariants after every
                     frame; prints each seed that broke one (--from/--to replay a range)
              mix    the sound mix through the offline mixer: every clip's loudness (LUFS), true
                     peak and DC, busy turns over the music with the limiter's cut, and the bot
                     playing for a minute (--seconds); --wav writes that minute to a file
              levels the level table as a two-turn look-ahead bot plays it: every board level over
                     --seeds seeds in level mode (default 40), one row a level (win rate, turns,
                     points, early losses, capped games, the random player on the same seeds),
                     --runs endless runs (default: as many as seeds) with their survival curve,
                     and the curve as a PNG (default docs/levels.png); --table plays another table
            """);
        // The same code MixBench gives for a bad option, and different from the 1 it gives for a
        // missed aim.
        return 2;
    }
}
