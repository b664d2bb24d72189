/*
 * Passes the command line to LoadTest, whose result becomes the exit code.
 */
using Roadsketch.Server.Load;

return LoadTest.Run(args);
