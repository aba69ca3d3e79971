using BenchmarkDotNet.Running;

// "window" runs the windowed comparison with raw Raylib-cs (under a virtual screen: xvfb-run -a)
if (args is ["window", ..]) return Bench.WindowBench.Run(args[1..]);
// "window-one" draws one side alone (raw or engine, a sprite count, static or moving): bench/window-compare.sh
if (args is ["window-one", ..]) return Bench.WindowBench.RunOne(args[1..]);
// "window-raw" only draws the raw Raylib-cs picture of 1,000 sprites: the baseline of the window's peak memory
if (args is ["window-raw", ..]) return Bench.WindowBench.RunRaw(args[1..]);
BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
return 0;
