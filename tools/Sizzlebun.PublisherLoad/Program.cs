/*
 * Passes the command line to LoadRun and returns its result as the process exit code.
 */
using Sizzlebun.PublisherLoad;

return await LoadRun.MainAsync(args);
