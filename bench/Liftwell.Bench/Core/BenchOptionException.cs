namespace Liftwell.Bench.Core;

/// <summary>
/// An option a benchmark cannot run with (not a number, out of range): the harness prints its message as one
/// line and exits with 64, the status of a command line not understood, instead of measuring something else.
/// </summary>
public sealed class BenchOptionException(string message) : Exception(message);
