/*
 * Passes the command line to StoryArtCommand and returns its result as the exit code.
 */
using Pelmora.StoryArt;

return StoryArtCommand.Run(args);
