/*
 * Runs the server; the awaited result becomes the process exit code.
 */
using Sizzlebun.PublisherServer.Hosting;

return await PublisherServerApp.RunAsync(args);
