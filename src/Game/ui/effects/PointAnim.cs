/*
 * Runs a looping march of the children of "points". Awake stores each moving child and its
 * starting local position at the same index in two lists, and Update places the points from both
 * lists and the running m_offset.
 */
using System.Numerics;

namespace Nebrix.Gui;

/// <summary>Moves the points under "points" around the closed chain of their stored places, one place apart.</summary>
public class PointAnim : Behaviour
{
    /// <summary>Places per second (at least 0.1).</summary>
    public float mSpeed = 1;
    public Transform? m_trPoints;
    public List<Transform> mAllTransform = new();
    public List<Vector3> mStoredPos = new();
    public bool m_inited;
    public float m_offset;

    protected override void Awake()
    {
        Transform.Find("edit")?.SceneObject.SetActive(false);
        m_trPoints = Transform.Find("points");
        if (m_trPoints == null) Log.Error("PointAnim no points " + SceneObject.GetPath());
        else
        {
            m_trPoints.SceneObject.SetActive(true);
            for (int i = 0; i < m_trPoints.ChildCount; i++)
            {
                var c = m_trPoints.GetChild(i);
                // The first child is hidden and gets no place in the chain.
                if (i == 0) { c.SceneObject.SetActive(false); continue; }
                c.SceneObject.SetActive(true);
                mAllTransform.Add(c);
                mStoredPos.Add(c.LocalPosition);
            }
        }
        // The lower limit is applied only here; a later change to mSpeed is used as it is.
        if (mSpeed < 0.1f) mSpeed = 0.1f;
    }

    protected override void Update()
    {
        int n = mAllTransform.Count;
        if (n == 0) return;
        m_offset += Time.DeltaTime * mSpeed;
        double kd = Math.Floor(m_offset);
        float f = m_offset - (float)kd;
        int k = (int)(kd % n);
        // With 4 points and an offset of 5.25, k is 1 and f is 0.25: point 0 is a quarter of the
        // way from place 1 to place 2, and point 3 wraps round to run from place 0 to place 1.
        for (int i = 0; i < n; i++)
        {
            var t = mAllTransform[i];
            if (!t.IsAlive()) continue;
            t.LocalPosition = Vector3.Lerp(mStoredPos[(k + i) % n], mStoredPos[(k + i + 1) % n], f);
        }
    }
}
