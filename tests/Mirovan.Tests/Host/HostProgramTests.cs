using System.Diagnostics;
using Mirovan.Host;

namespace Mirovan.Tests.Host;

[Collection("GameHost")]
public sealed class HostProgramTests
{
    [Theory]
    [InlineData(new string[0], 5, 0, "mirovan-data", 0, false)]
    [InlineData(new[] { "--frames", "30", "--seed", "-7", "--data", "saves", "--runs", "2" }, 2, 30, "saves", -7, false)]
    [InlineData(new[] { "--runs", "0", "--frames", "10" }, 0, 10, "mirovan-data", 0, false)]
    [InlineData(new[] { "--runs", "2147483647", "--seed", "-2147483648" }, int.MaxValue, 0, "mirovan-data", int.MinValue, false)]
    [InlineData(new[] { "--help" }, 5, 0, "mirovan-data", 0, true)]
    [InlineData(new[] { "--runs", "0", "--help" }, 0, 0, "mirovan-data", 0, true)]
    [InlineData(new[] { "--runs=2", "--frames=30", "--seed=-7", "--data=saves" }, 2, 30, "saves", -7, false)]
    [InlineData(new[] { "--data=a=b", "--runs", "3" }, 3, 0, "a=b", 0, false)]
    [InlineData(new[] { "--runs", "2", "--" }, 2, 0, "mirovan-data", 0, false)]
    [InlineData(new[] { "--", "--runs", "1" }, 1, 0, "mirovan-data", 0, false)]
    [InlineData(new[] { "-h" }, 5, 0, "mirovan-data", 0, true)]
    public void OptionsAreRead(string[] args, int runs, int frames, string data, int seed, bool help)
    {
        HostCommandLine options = HostCommandLine.Parse(args, out string? error)!;

        Assert.Null(error);
        Assert.Equal(runs, options.Runs);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(data, options.DataFolder);
        Assert.Equal(seed, options.Seed);
        Assert.Equal(help, options.ShowHelp);
        Assert.Null(options.Server);
        Assert.False(options.EchoLog);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000/")]
    [InlineData("https://backend.example/game/", "https://backend.example/game/")]
    public void TheServerAndTheLogEchoAreRead(string url, string server)
    {
        HostCommandLine options = HostCommandLine.Parse(["--server", url, "--log", "--version"], out _)!;

        Assert.Equal(server, options.Server!.AbsoluteUri);
        Assert.True(options.EchoLog);
        Assert.True(options.ShowVersion);
    }

    [Theory]
    [InlineData("needs a whole number", "--frames")]
    [InlineData("out of range", "--frames", "-1")]
    [InlineData("not \"ten\"", "--frames", "ten")]
    [InlineData("needs a whole number", "--seed", "1.5")]
    [InlineData("out of range", "--seed", "2147483648")]
    [InlineData("out of range", "--runs", "-2")]
    [InlineData("--runs 99999999999 is out of range; it takes a whole number from 0 to 2147483647", "--runs", "99999999999")]
    [InlineData("out of range", "--frames", "99999999999999999999999")]
    [InlineData("needs a whole number", "--runs")]
    [InlineData("--runs 0 plays nothing; give --frames N", "--runs", "0")]
    [InlineData("--data needs a folder", "--data")]
    [InlineData("--data needs a folder", "--data", "--frames")]
    [InlineData("--data needs a folder", "--data", " ")]
    [InlineData("--server needs the backend's URL", "--server")]
    [InlineData("http or https URL", "--server", "ftp://backend.example/")]
    [InlineData("http or https URL", "--server", "backend.example")]
    [InlineData("http or https URL", "--server", "http://backend.example/?env=live")]
    [InlineData("unknown option \"--fast\"; see --help", "--fast")]
    [InlineData("unknown option \"--fast\"; see --help", "--fast=1")]
    [InlineData("--runs 0 plays nothing", "--runs", "0", "--frames", "0")]
    [InlineData("--runs needs a whole number from 0 to 2147483647, not \"\"", "--runs=")]
    [InlineData("--log takes no value, not \"yes\"", "--log=yes")]
    [InlineData("unexpected argument \"5\"; see --help", "--log", "5")]
    [InlineData("unexpected argument \"5\"; see --help", "--", "5")]
    [InlineData("--runs needs a whole number", "--", "--runs", "--")]
    public void BadOptionsAreRefusedWithTheReason(string reason, params string[] args)
    {
        Assert.Null(HostCommandLine.Parse(args, out string? error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// What a refusal quotes from the command line: a URL without its password or query values, and every control
    /// character written out, so that no value prints a secret, moves the terminal or starts a line of its own.
    /// </summary>
    [Theory]
    [InlineData("unexpected argument \"http://***@backend.example/game\"; see --help", "http://player:secret@backend.example/game")]
    [InlineData("unexpected argument \"https://***@backend.example/?api_key=***\"; see --help", "--", "https://player:secret@backend.example/?api_key=k3y")]
    [InlineData("--server needs an http or https URL without query, not \"http://backend.example/?api_key=***&env=***\"", "--server", "http://backend.example/?api_key=k3y&env=live")]
    [InlineData("--server needs an http or https URL without query, not \"http://***@backend.example/?api_key=***#***\"", "--server=http://player:secret@backend.example/?api_key=k3y#k3y")]
    [InlineData("--log takes no value, not \"http://***@backend.example/?api_key=***\"", "--log=http://player:secret@backend.example/?api_key=k3y")]
    [InlineData("unexpected argument \"\\u001b[2Jgone\"; see --help", "\u001b[2Jgone")]
    [InlineData("--runs needs a whole number from 0 to 2147483647, not \"1\\u001b[31m\"", "--runs", "1\u001b[31m")]
    [InlineData("--server needs an http or https URL without query, not \"ftp://backend.example/\\u001b]0;title\\u0007\"", "--server", "ftp://backend.example/\u001b]0;title\u0007")]
    [InlineData("unknown option \"--fast\\r\\u009b2K\"; see --help", "--fast\r\u009b2K")]
    [InlineData("--data \"saves\\nsummary: runs played 99\" holds a control character; name a folder without one", "--data", "saves\nsummary: runs played 99")]
    [InlineData("--data \"saves\\u001b[2J\" holds a control character; name a folder without one", "--data=saves\u001b[2J")]
    [InlineData("--data \"caf\uFFFD\" is not valid UTF-8 (each byte that does not decode reads as \"\uFFFD\"); name a folder whose name is UTF-8", "--data", "caf\uFFFD")]
    public void ARefusalShowsNoSecretAndNoControlCharacterOfTheValueItQuotes(string reason, params string[] args)
    {
        Assert.Null(HostCommandLine.Parse(args, out string? error));
        Assert.Equal(reason, error);
    }

    /// <summary>Values that are no http or https URL, a path among them (which the runtime reads as a file URL).</summary>
    [Theory]
    [InlineData("/abc")]
    [InlineData("/")]
    [InlineData("//")]
    [InlineData("///")]
    [InlineData("//backend.example/game")]
    [InlineData("/player:secret@backend.example")]
    [InlineData("\\\\backend.example\\game")]
    [InlineData("")]
    [InlineData("@")]
    [InlineData("a@")]
    [InlineData("?")]
    [InlineData("http://")]
    [InlineData("http://[")]
    [InlineData("file:///etc/passwd")]
    public void AServerValueThatIsNoHttpUrlIsRefusedInOneLineWithExit2(string value)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = HostProgram.Run(["--server", value], output, errors);

        Assert.Equal(HostRunner.USAGE_EXIT_CODE, code);
        Assert.Empty(output.ToString());
        string line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Mirovan.Host: --server needs an http or https URL without query, not \"", line, StringComparison.Ordinal);
    }

    /// <summary>A password typed as it is, with "/" (and "?", "#", "@") in it: no part of it or of the user name shows.</summary>
    [Theory]
    [InlineData("--server", "http://mallory:s3c/r3t@127.0.0.1:9/")]
    [InlineData("--server", "http://mallory:s3c/r3t@127.0.0.1:9/?env=live")]
    [InlineData("--server=https://mallory:s3c/r3t#x@127.0.0.1:9/")]
    [InlineData("http://mallory:s3c/r3t@127.0.0.1:9/")]
    [InlineData("--", "https://mallory:s3c?r3t@x@127.0.0.1:9/game")]
    [InlineData("--log=http://mallory:s3c/r3t@127.0.0.1:9/")]
    [InlineData("--runs", "http://mallory:s3c/r3t@127.0.0.1:9/")]
    [InlineData("--log", "http:\\\\mallory:s3c/r3t@127.0.0.1:9\\")]
    public void APasswordHoldingASlashShowsNowhereInTheRefusal(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = HostProgram.Run(args, output, errors);

        Assert.Equal(HostRunner.USAGE_EXIT_CODE, code);
        string line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("***@", line, StringComparison.Ordinal);
        foreach (string part in new[] { "mallory", "s3c", "r3t" })
        {
            Assert.DoesNotContain(part, output.ToString() + line, StringComparison.Ordinal);
        }
    }

    /// <summary>Direction marks, the Arabic letter mark and the line separator are valid in a folder's name; the banner writes them out.</summary>
    [Theory]
    [InlineData("\u200e", "\\u200e")]
    [InlineData("\u200f", "\\u200f")]
    [InlineData("\u061c", "\\u061c")]
    [InlineData("\u2028", "\\u2028")]
    public void AFormatOrSeparatorCharacterInTheDataFolderIsWrittenOutInTheFirstReportLine(string character, string escaped)
    {
        string root = Directory.CreateTempSubdirectory("mirovan-data-name").FullName;
        try
        {
            string data = Path.Combine(root, $"saves{character}2");
            var output = new StringWriter();
            var errors = new StringWriter();

            int code = HostProgram.Run(["--runs", "0", "--frames", "1", "--data", data], output, errors);

            Assert.True(code == 0, output.ToString() + errors);
            Assert.True(Directory.Exists(data), "the folder named was not the one used");
            Assert.Equal($"Mirovan host: seed 0, data {root}/saves{escaped}2, offline", output.ToString().Split('\n')[0]);
            Assert.DoesNotContain(character, output.ToString() + errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void HalfASurrogatePairInTheDataFolderIsRefusedAsNotUtf8()
    {
        // Built here: an attribute cannot carry half a pair.
        Assert.Null(HostCommandLine.Parse(["--data", "caf\uD800"], out string? error));
        Assert.Equal("--data \"caf\\ud800\" is not valid UTF-8 (each byte that does not decode reads as \"\uFFFD\"); name a folder whose name is UTF-8", error);
    }

    [Theory]
    [InlineData("saves/caf\u00e9 \U0001F680")]
    [InlineData("C:\\Users\\p\u00e9\\saves")]
    public void ADataFolderNamedInUtf8IsRead(string folder)
    {
        Assert.Equal(folder, HostCommandLine.Parse(["--data", folder], out _)!.DataFolder);
    }

    public enum Launch
    {
        FolderUnderProc,
        FolderUnderAFile,
        FileAsFolder,
        LockedFolder,
        DirectoryAsLock,
        PipeAsLock,
        RunsZero,
        RunsOverflow,
        UnknownOption,
        Help,
        Version,
    }

    [Theory]
    [InlineData(Launch.FolderUnderProc, 2, "cannot be created")]
    [InlineData(Launch.FolderUnderAFile, 2, "cannot be created")]
    [InlineData(Launch.FileAsFolder, 2, "is a file, not a folder")]
    [InlineData(Launch.LockedFolder, 2, "is in use by another launch of the program")]
    [InlineData(Launch.DirectoryAsLock, 2, "holds a directory \"mirovan.lock\" where the launch lock file belongs; remove it")]
    [InlineData(Launch.PipeAsLock, 2, "holds a pipe or device \"mirovan.lock\" where the launch lock file belongs; remove it")]
    [InlineData(Launch.RunsZero, 2, "--runs 0 plays nothing")]
    [InlineData(Launch.RunsOverflow, 2, "--runs 99999999999 is out of range")]
    [InlineData(Launch.UnknownOption, 2, "unknown option \"--fast\"")]
    [InlineData(Launch.Help, 0, null)]
    [InlineData(Launch.Version, 0, null)]
    public void ALaunchThatCannotPlayExplainsItselfInOneLineAndExitsWithItsCode(Launch launch, int exitCode, string? reason)
    {
        string root = Directory.CreateTempSubdirectory("mirovan-launch").FullName;
        string file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "not a folder");
        using DataFolderLock held = DataFolderLock.TryAcquire(Path.Combine(root, "held"), out _)!;
        string stray = Path.Combine(root, "stray");
        Directory.CreateDirectory(Path.Combine(stray, DataFolderLock.FILE_NAME));
        string piped = Path.Combine(root, "piped");
        Directory.CreateDirectory(piped);
        using (Process mkfifo = Process.Start("mkfifo", [Path.Combine(piped, DataFolderLock.FILE_NAME)]))
        {
            mkfifo.WaitForExit();
        }

        try
        {
            string[] args = launch switch
            {
                Launch.FolderUnderProc => ["--data", "/proc/mirovan-not-here/data"],
                Launch.FolderUnderAFile => ["--data", Path.Combine(file, "data")],
                Launch.FileAsFolder => ["--data", file],
                Launch.LockedFolder => ["--data", Path.Combine(root, "held")],
                Launch.DirectoryAsLock => ["--data", stray],
                Launch.PipeAsLock => ["--data", piped],
                Launch.RunsZero => ["--runs", "0", "--data", root],
                Launch.RunsOverflow => ["--runs", "99999999999"],
                Launch.UnknownOption => ["--fast"],
                Launch.Help => ["--help"],
                _ => ["--version"],
            };
            var output = new StringWriter();
            var errors = new StringWriter();

            int code = HostProgram.Run(args, output, errors);

            Assert.Equal(exitCode, code);
            string[] errorLines = errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            if (reason is null)
            {
                Assert.Empty(errorLines);
                Assert.Contains(launch == Launch.Help ? "Usage: Mirovan.Host" : "Mirovan.Host 1.2.0.927", output.ToString(), StringComparison.Ordinal);
                return;
            }

            Assert.Empty(output.ToString());
            Assert.StartsWith("Mirovan.Host: ", errorLines[0], StringComparison.Ordinal);
            Assert.Contains(reason, errorLines[0], StringComparison.Ordinal);

            Assert.Single(errorLines);
            Assert.False(Directory.Exists(Path.Combine(file, "data")));
            Assert.True(Directory.Exists(Path.Combine(stray, DataFolderLock.FILE_NAME)), "the directory under the lock file's name was removed");
        }
        finally
        {
            held.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALockFileThatIsALinkIsRefusedAndItsTargetLeftUntouched(bool targetExists)
    {
        string root = Directory.CreateTempSubdirectory("mirovan-lock-link").FullName;
        try
        {
            string data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            string target = Path.Combine(root, "outside.txt");
            if (targetExists)
            {
                File.WriteAllText(target, "precious");
            }

            File.CreateSymbolicLink(Path.Combine(data, DataFolderLock.FILE_NAME), target);
            var output = new StringWriter();
            var errors = new StringWriter();

            int code = HostProgram.Run(["--runs", "1", "--data", data], output, errors);

            Assert.Equal(2, code);
            string line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Mirovan.Host: ", line, StringComparison.Ordinal);
            Assert.Contains("link", line, StringComparison.Ordinal);
            Assert.Empty(output.ToString());
            Assert.Equal(targetExists ? "precious" : null, File.Exists(target) ? File.ReadAllText(target) : null);
            string[] beside = targetExists ? ["data", "outside.txt"] : ["data"];
            Assert.Equal(beside, Directory.GetFileSystemEntries(root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal([DataFolderLock.FILE_NAME], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void TheDataFolderIsHeldOnlyWhileALaunchRuns()
    {
        string root = Directory.CreateTempSubdirectory("mirovan-lock").FullName;
        try
        {
            DataFolderLock first = DataFolderLock.TryAcquire(Path.Combine(root, "new", "folder"), out string? error)!;
            Assert.Null(error);
            Assert.True(File.Exists(Path.Combine(root, "new", "folder", DataFolderLock.FILE_NAME)));
            Assert.Null(DataFolderLock.TryAcquire(Path.Combine(root, "new", "folder"), out error));
            Assert.Contains("in use by another launch", error, StringComparison.Ordinal);

            first.Dispose();
            using DataFolderLock second = DataFolderLock.TryAcquire(Path.Combine(root, "new", "folder"), out error)!;
            Assert.Null(error);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ARunBootsTheBootSceneStepsItsFramesAndReports()
    {
        string data = Path.Combine(Path.GetTempPath(), "mirovan-host-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            int code = HostRunner.Run(HostCommandLine.Parse(["--runs", "0", "--frames", "90", "--data", data], out _)!, output);

            Assert.Equal(0, code);
            Assert.True(Directory.Exists(data));
            string report = output.ToString();
            Assert.Contains("frames 90, game time 1.50 s", report, StringComparison.Ordinal);
            Assert.Contains("scenes: Boot (active)", report, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData(new[] { "--port", "5000" }, 5000, false, null)]
    [InlineData(new[] { "--port=5000", "--" }, 5000, false, null)]
    [InlineData(new[] { "-h" }, null, true, null)]
    [InlineData(new[] { "--port=70000" }, null, false, "--port needs a port number from 0 to 65535, not \"70000\"")]
    [InlineData(new[] { "--port" }, null, false, "--port needs a port number from 0 to 65535")]
    [InlineData(new[] { "--fast" }, null, false, "unknown option \"--fast\"; see --help")]
    [InlineData(new[] { "--help=yes" }, null, false, "--help takes no value, not \"yes\"")]
    public void TheBackendTakesTheProgramsFormsAndRefusesWithItsTexts(string[] args, int? port, bool help, string? error)
    {
        int? read = Mirovan.TestBackend.BackendProgram.ReadPort(args, out bool helpAsked, out string? refusal);

        Assert.Equal((port, help, error), (read, helpAsked, refusal));
    }
}
