using BenchmarkDotNet.Running;

// The GPU benchmarks open a window: on Linux they need a display, for example under xvfb-run.
if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("These benchmarks open a window and need a display: run them under xvfb-run -a -s \"-screen 0 1600x1600x24\".");
    return 1;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
