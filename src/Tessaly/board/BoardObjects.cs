/*
 * Carries the board's components out of the builder once they are wired; every field is required,
 * so code that constructs the bundle without one does not compile.
 */
using Tessaly.Board.Rules;
using Tessaly.Platform;

namespace Tessaly.Board;

/// <summary>The board engine's objects made by <see cref="BoardBuilder.Build"/>, for the registry's wiring.</summary>
public sealed class BoardObjects
{
    public required GameObject root;
    public required Orvel_Grid grid;
    public required PattemCreater pattemCreater;
    public required Orvel_ColorControl colorControl;
    public required Orvel_ColorController colorController;
    public required Orvel_NextViewerControl nextViewerCtr;
    /// <summary>
    /// Entry i is built from `values.trays[i]` and has index i.
    /// </summary>
    public required Orvel_NextViewer[] trays;
    public required ShowHelpCtr helpCtr;
    /// <summary>
    /// Assigned to both the factory and the tray controller.
    /// </summary>
    public required PattemTableObj pattemTable;
    public required BoardValues values;
}
