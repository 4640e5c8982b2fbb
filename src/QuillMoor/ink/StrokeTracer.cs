using System.Numerics;
using QuillMoor.Engine;
using QuillMoor.Looks;
using QuillMoor.Stroke;

namespace QuillMoor.Ink;

/// <summary>
/// A particle trail that runs along a reference stroke in its drawing direction, and on into the
/// strokes joined to it (or every later stroke, when asked); removes itself once its last particles
/// have died.
/// </summary>
public sealed class StrokeTracer : SceneObject
{
    /// <summary>Seconds of tracing per centre point of the stroke.</summary>
    public const float follow_speed = 0.007f;

    public StrokePathChecker? StrokeToFollow;
    public Vector2 RelocationOffset;
    public Template<ParticleEmitter> TraceParticleTemplate = InkLooks.TraceParticle;
    public bool ForceNextStrokeConnection;
    ParticleEmitter? traceParticle;
    public float particleLifetime = 1;
    public Action? OnTraceFinishedHandler;

    public StrokeTracer(string name = "StrokeTrailer") : base(name) { }

    public ParticleEmitter? TraceParticle => traceParticle;

    public void TraceStrokes(bool trace_next_stroke_too)
    {
        if (StrokeToFollow is not { } stroke || stroke.GetNumPathCenter() == 0)
        {
            finish();
            return;
        }
        int n = stroke.GetNumPathCenter();
        float duration = n * follow_speed * (stroke.IsStrokeHane ? 2 : 1);
        ForceNextStrokeConnection = trace_next_stroke_too;
        traceParticle = TraceParticleTemplate.Instantiate(this);
        // Born where the trace begins, so no particle shows up at the origin in the first frame.
        traceParticle.LocalPosition2 = stroke.GetPathCenter(0, true) + RelocationOffset;
        traceParticle.Lifetime = particleLifetime;
        traceParticle.EmissionDuration = duration;
        traceParticle.Play();
        StartRoutine(trace(stroke, traceParticle, duration));
    }

    IEnumerator<object?> trace(StrokePathChecker stroke, ParticleEmitter trail, float duration)
    {
        int n = stroke.GetNumPathCenter();
        for (float t = 0; t <= 1;)
        {
            t += (Scene?.Time.DeltaTime ?? 0f) / duration;
            int k = Math.Min((int)MathF.Floor((n - 1) * t), n - 1);
            trail.LocalPosition2 = stroke.GetPathCenter(k, true) + RelocationOffset;
            trail.StartSize = InkLooks.TraceParticleSizePerPenWidth * PathIndicator.GateWidthAtCenter(stroke, k);
            yield return null;
        }
        if (stroke.Next is { } next && (stroke.IsConnectedToNextStroke() || ForceNextStrokeConnection))
        {
            StrokeToFollow = next;
            TraceStrokes(ForceNextStrokeConnection);
            yield break;
        }
        finish();
    }

    void finish()
    {
        OnTraceFinishedHandler?.Invoke();
        // Let the last particles die before the trail goes.
        Schedule("destroy", particleLifetime, Destroy);
    }
}
