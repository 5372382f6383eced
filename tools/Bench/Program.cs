using BenchmarkDotNet.Running;
using Tower.Bench;

// Every benchmark class in this assembly; pick with --filter, e.g. --filter '*HostFrame*'.
// "retained" prints the live heap over many create/destroy cycles instead.
if (args is ["retained", ..])
{
    Retention.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
