using Velmora.Engine.Core;
using Velmora.Engine.Render;

namespace Velmora.view.cameras;

/// <summary>
/// The dashboard view: opening it hides the meshes of the bus's exterior that would block the driver's eye and
/// shows the dashboard objects (among them a camera over the dashboard); closing it undoes both. It keeps no
/// open or closed state of its own. Nothing here catches failures.
/// </summary>
public class DashboardView : Component
{
    public static DashboardView? instance;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() => instance = null;

    public List<GameObject> mesh = new();
    public List<GameObject> dashboard = new();
    /// <summary>Loop index of the two loops; afterwards the length of <see cref="dashboard"/>.</summary>
    public int i;
    public bool isdashboardcamon;

    protected override void Awake() => instance = this;

    public void openDashboard()
    {
        for (i = 0; i < mesh.Count; i++) mesh[i].GetComponent<MeshRenderer>()!.Enabled = false;
        for (i = 0; i < dashboard.Count; i++) dashboard[i].SetActive(true);
    }

    public void closeDashboard()
    {
        for (i = 0; i < mesh.Count; i++) mesh[i].GetComponent<MeshRenderer>()!.Enabled = true;
        for (i = 0; i < dashboard.Count; i++) dashboard[i].SetActive(false);
    }
}
