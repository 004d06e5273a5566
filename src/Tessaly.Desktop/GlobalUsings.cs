// The host drives the engine layer and asks the shell for the scene. Raylib's own types share names with the
// engine's (Color, Texture2D, Image, Camera): files that draw refer to them through the R alias.
global using Tessaly.Platform;
global using Tessaly.Shell;
