// The four game subsystems and the engine layer refer to one another by the game's own names.
global using Tessaly.Board;
global using Tessaly.Platform;
global using Tessaly.Play;
global using Tessaly.Services;
global using Tessaly.Shell;
