/*
 * Runs the command line and returns its result as the exit code.
 */
using Parapet;

return AppCommandLine.Build(AppRunner.Run).Parse(args).Invoke();
