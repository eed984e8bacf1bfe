namespace LaneBrawler.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct BodyStep
    {
        public Rigidbody Body;
        public Vector3 Position;
        public Quaternion Rotation;
        public int Depth;
        public float Lowest;
        public bool HasSolid;
    }

    private struct Contact
    {
        public Collider A;
        public Collider B;
        public long KeyA;
        public long KeyB;
    }

    private BodyStep[] _steps = new BodyStep[Room];
    private int _stepCount;
    private int _maxDepth;
    private List<Contact> _contacts = new(Room);
    private List<Contact> _nextContacts = new(Room);
    private readonly List<Collider> _wideTriggers = new(Room);
    private readonly List<Collider> _active = new(Room);
    private readonly List<Collider> _activeWide = new(Room);

    /// <summary>
    /// One fixed step: integrates the free bodies (gravity, pending force and torque, drag, spin), rests them
    /// on the ground plane, then reports trigger contacts that began or ended.
    /// </summary>
    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        IntegrateBodies(dt);
        if (GroundEnabled && _stepCount > 0) RestOnGround(dt);
        for (int i = 0; i < _stepCount; i++)
        {
            _steps[i].Body.StepIndex = -1;
            _steps[i].Body = null!;
        }
        _stepCount = 0;
        UpdateTriggerContacts();
    }

    // ---- bodies ----

    private void IntegrateBodies(float dt)
    {
        _stepCount = 0;
        _maxDepth = 0;
        TakeBackBodies();
        for (int i = 0; i < _moving.Count; i++)
        {
            var b = _moving[i];
            if (b.IsKinematic || !b.IsActiveAndEnabled) continue;
            if (_stepCount == _steps.Length) Array.Resize(ref _steps, _steps.Length * 2);

            float invMass = 1f / MathF.Max(b.Mass, 1e-4f);
            var v = b.Velocity;
            if (b.UseGravity) v += Gravity * dt;
            v += b.PendingForce * (invMass * dt);
            v *= Mathf.Clamp01(1f - b.Drag * dt);

            var w = b.AngularVelocity + b.PendingTorque * (invMass * dt);
            w *= Mathf.Clamp01(1f - b.AngularDrag * dt);
            float maxW = MathF.Max(0f, b.MaxAngularVelocity);
            float wLen = w.Length();
            if (wLen > maxW) { w *= maxW / wLen; wLen = maxW; }

            b.PendingForce = Vector3.Zero;
            b.PendingTorque = Vector3.Zero;
            if (!IsFinite(v)) v = Vector3.Zero;
            if (!IsFinite(w)) { w = Vector3.Zero; wLen = 0f; }
            b.Velocity = v;
            b.AngularVelocity = w;

            var t = b.Transform;
            var rot = t.Rotation;
            if (wLen > 1e-9f) rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / wLen, wLen * dt) * rot);

            int depth = 0;
            for (var p = t.Parent; p != null; p = p.Parent) depth++;
            _maxDepth = Math.Max(_maxDepth, depth);

            b.StepIndex = _stepCount;
            _steps[_stepCount++] = new BodyStep
            {
                Body = b,
                Position = t.Position + v * dt,
                Rotation = rot,
                Depth = depth,
                Lowest = float.PositiveInfinity,
            };
        }
        WritePoses(rotations: true);
    }

    // World poses are written parents first, so a free body under a moved free body still lands exactly
    // where its own motion puts it.
    private void WritePoses(bool rotations)
    {
        for (int d = 0; d <= _maxDepth; d++)
            for (int i = 0; i < _stepCount; i++)
            {
                ref var s = ref _steps[i];
                if (s.Depth != d) continue;
                var t = s.Body.Transform;
                if (rotations) t.SetPositionAndRotation(s.Position, s.Rotation);
                else t.Position = s.Position;
            }
    }

    private void RestOnGround(float dt)
    {
        // The lowest point of each free body's own solid colliders (those whose nearest body is this one), over
        // the colliders in the order (a parked one is not usable; a minimum does not depend on the order).
        TakeBackUsable();
        LowestPoints(_sweep);
        LowestPoints(_wide);

        bool moved = false;
        for (int i = 0; i < _stepCount; i++)
        {
            ref var s = ref _steps[i];
            float lowest = s.HasSolid ? s.Lowest : s.Position.Y;
            float depth = GroundHeight - lowest;
            if (!(depth > 0f)) continue;
            s.Position.Y += depth;
            moved = true;

            var b = s.Body;
            var v = b.Velocity;
            float vy = v.Y;
            if (vy < 0f) v.Y = -vy > BounceThreshold ? -vy * GroundBounciness : 0f;
            float push = v.Y - vy; // the ground's push this step, as a change of speed

            if (push > 0f)
            {
                var flat = new Vector3(v.X, 0f, v.Z);
                float speed = flat.Length();
                float loss = GroundFriction * push;
                if (speed <= loss) { v.X = 0f; v.Z = 0f; }
                else
                {
                    float k = (speed - loss) / speed;
                    v.X *= k;
                    v.Z *= k;
                }
            }
            b.Velocity = v;

            var w = b.AngularVelocity * Mathf.Clamp01(1f - GroundAngularDamping * dt);
            if (w.LengthSquared() < 1e-4f) w = Vector3.Zero;
            b.AngularVelocity = w;
        }
        if (moved) WritePoses(rotations: false);
    }

    private void LowestPoints(List<Collider> colliders)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || !c.IsActiveAndEnabled) continue;
            var body = c.AttachedRigidbody;
            if (body == null || body.StepIndex < 0) continue;
            ref var s = ref _steps[body.StepIndex];
            s.Lowest = MathF.Min(s.Lowest, c.GetWorldShape().LowestY());
            s.HasSolid = true;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- trigger contacts ----

    private void UpdateTriggerContacts()
    {
        bool anyTrigger = false;
        for (int i = 0; i < _colliders.Count && !anyTrigger; i++)
            anyTrigger = _colliders[i].IsTrigger && _colliders[i].IsActiveAndEnabled;
        if (!anyTrigger && _contacts.Count == 0) return;

        _nextContacts.Clear();
        if (anyTrigger) FindTriggerPairs();

        // Swap before reporting, so a listener that runs a query sees this step's state.
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        var now = _contacts;
        var before = _nextContacts;
        if (now.Count == 0 && before.Count == 0) return;

        // Both lists are sorted by (KeyA, KeyB).
        int x = 0, y = 0;
        while (x < before.Count || y < now.Count)
        {
            int cmp;
            if (x == before.Count) cmp = 1;
            else if (y == now.Count) cmp = -1;
            else cmp = Compare(before[x], now[y]);

            if (cmp < 0) { Report(before[x], enter: false); x++; }
            else if (cmp > 0) { Report(now[y], enter: true); y++; }
            else { x++; y++; }
        }
        before.Clear();
    }

    /// <summary>
    /// Every overlapping pair of active colliders of which one is a trigger, swept along the sweep axis over the
    /// active colliders only (the order's inactive ones, such as reused things put away, are left out first):
    /// only the triggers look for partners, each among the colliders whose interval meets its own (ahead of it
    /// in the order, and behind it back to the widest interval kept there). A pair of two triggers is taken by
    /// the one ahead in the order. The pairs are sorted by creation order for the merge.
    /// </summary>
    private void FindTriggerPairs()
    {
        FlushStale();
        _active.Clear();
        _activeWide.Clear();
        _wideTriggers.Clear();
        foreach (var c in _sweep)
            if (c.IsActiveAndEnabled) _active.Add(c);
        foreach (var w in _wide)
        {
            if (!w.IsActiveAndEnabled) continue;
            _activeWide.Add(w);
            if (w.IsTrigger) _wideTriggers.Add(w);
        }
        for (int i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            if (!a.IsTrigger)
            {
                // A solid collider meets only the wide triggers here; the swept ones find it themselves.
                foreach (var w in _wideTriggers) TryPair(a, w);
                continue;
            }
            float end = a.MaxX + Geometry.ContactEpsilon + Slack;
            for (int j = i + 1; j < _active.Count && _active[j].MinX <= end; j++)
                TryPair(a, _active[j]);
            // Behind it: the solid colliders whose interval reaches it (a trigger there took the pair already).
            float reachBack = a.MinX - (_reachBack + 1f);
            for (int j = i - 1; j >= 0 && _active[j].MinX >= reachBack; j--)
            {
                var b = _active[j];
                if (!b.IsTrigger && a.MinX <= b.MaxX + Geometry.ContactEpsilon + Slack) TryPair(a, b);
            }
            // Wide colliders meet every trigger once, and each other wide one once.
            foreach (var w in _activeWide) TryPair(a, w);
        }
        for (int i = 0; i < _activeWide.Count; i++)
            for (int j = i + 1; j < _activeWide.Count; j++) TryPair(_activeWide[i], _activeWide[j]);
        if (_nextContacts.Count > 1) _nextContacts.Sort(ByKeys);
    }

    /// <summary>Notes the contact of <paramref name="a"/> (whose activity the caller checked) and
    /// <paramref name="b"/> when one is a trigger, <paramref name="b"/> is active and they overlap.</summary>
    private void TryPair(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (!b.IsActiveAndEnabled) return;
        // The earlier-made collider is side A of the contact and of every test.
        if (a.CreationOrder > b.CreationOrder) (a, b) = (b, a);
        // Both shapes are fresh here (the pass flushed them), so their cached bounds are theirs.
        float reach = a.BoundsRadius + b.BoundsRadius + Geometry.ContactEpsilon;
        if (Vector3.DistanceSquared(a.BoundsCenter, b.BoundsCenter) > reach * reach) return;
        if (!CanTouch(a, b)) return;
        if (!Geometry.Overlaps(a.GetWorldShape(), b.GetWorldShape())) return;
        _nextContacts.Add(new Contact { A = a, B = b, KeyA = a.CreationOrder, KeyB = b.CreationOrder });
    }

    private static readonly Comparison<Contact> ByKeys = static (p, q) => Compare(p, q);

    private static bool CanTouch(Collider a, Collider b)
    {
        if (a.SceneObject == b.SceneObject) return false;
        var ra = a.AttachedRigidbody;
        return ra == null || ra != b.AttachedRigidbody;
    }

    private static int Compare(in Contact p, in Contact q)
    {
        int c = p.KeyA.CompareTo(q.KeyA);
        return c != 0 ? c : p.KeyB.CompareTo(q.KeyB);
    }

    private void Report(in Contact contact, bool enter)
    {
        Notify(contact.A, contact.B, enter);
        Notify(contact.B, contact.A, enter);
    }

    // Listeners on the collider's own object hear of it, and those on its body's object when that is another one.
    private void Notify(Collider self, Collider other, bool enter)
    {
        if (!self.IsAlive) return;
        var obj = self.SceneObject;
        NotifyObject(obj, other, enter);
        var body = self.AttachedRigidbody;
        if (body != null && body.SceneObject != obj) NotifyObject(body.SceneObject, other, enter);
    }

    private void NotifyObject(SceneObject obj, Collider other, bool enter)
    {
        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ITriggerListener listener || !c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) listener.OnTriggerEnter(other);
                else listener.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                _world.Log.ComponentException(c, enter ? nameof(ITriggerListener.OnTriggerEnter) : nameof(ITriggerListener.OnTriggerExit), e);
            }
        }
    }
}
