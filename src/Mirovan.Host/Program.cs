using Mirovan.Host;

HostCommandLine? options = HostCommandLine.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine($"Mirovan.Host: {error}");
    Console.Error.WriteLine(HostCommandLine.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(HostCommandLine.Usage);
    return 0;
}

return HostRunner.Run(options, Console.Out);
