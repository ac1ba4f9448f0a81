/*
 * Hands the remaining arguments to a hand-written run when the first one names it, and returns
 * that run's exit code; otherwise BenchmarkDotNet gets the arguments unchanged.
 */
using BenchmarkDotNet.Running;
using Quillrun.Benchmarks;

if (args is ["host", .. var rest]) return HostRun.Run(rest);
if (args is ["seed", .. var seedArgs]) return SeedData.Run(seedArgs);
if (args is ["dragalloc", .. var dragArgs]) return DragAllocations.Run(dragArgs);
if (args is ["globalkeys", .. var keyArgs]) return GlobalKeyAge.Run(keyArgs);
if (args is ["keypixels", .. var pixelArgs]) return KeyToPixels.Run(pixelArgs);
if (args is ["remote", .. var remoteArgs]) return RemoteLatency.Run(remoteArgs);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
