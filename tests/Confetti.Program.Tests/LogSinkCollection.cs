namespace Confetti.AppTests;

/// <summary>
/// Tests that send the log's sink somewhere (the lines of work started without the caller's context, which
/// no capture sees) run alone: the sink is one for the whole process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogSinkCollection
{
    public const string Name = "log sink";
}
