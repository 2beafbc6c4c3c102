/*
 * Names three severities, numbered from 0 in rising order by declaration.
 */
namespace Stormkins.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
