using BenchmarkDotNet.Running;
using Quillrun.Benchmarks;

if (args is ["host", .. var rest]) return HostRun.Run(rest);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
