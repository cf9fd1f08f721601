using System.Runtime.InteropServices;
using Mirovan.Host;

// First of all, so that where the process's start cannot be read the report's start-up time counts from here.
ProcessClock.Start();

// Ctrl-C and SIGTERM ask the game to pause and quit between two frames, so it saves and reports; a
// second signal ends the process at once.
var interrupt = new HostInterrupt();
using PosixSignalRegistration interruptSignal = PosixSignalRegistration.Create(
    PosixSignal.SIGINT,
    context => context.Cancel = interrupt.Stop("SIGINT", HostInterrupt.INTERRUPTED_EXIT_CODE));
using PosixSignalRegistration terminateSignal = PosixSignalRegistration.Create(
    PosixSignal.SIGTERM,
    context => context.Cancel = interrupt.Stop("SIGTERM", HostInterrupt.TERMINATED_EXIT_CODE));

return HostProgram.Run(args, Console.Out, Console.Error, interrupt);
