/*
 * Hands the arguments and console streams to ReportCommand and returns its exit code.
 */
using Zarvo.Report;

return ReportCommand.Run(args, Console.Out, Console.Error);
