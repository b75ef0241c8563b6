/*
 * Ranks log messages from Info at 0 to Exception at 3.
 */
using System.Text;

namespace Huebook.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
