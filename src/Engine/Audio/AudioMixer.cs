using Mirovan.Engine.Math;

namespace Mirovan.Engine.Audio;

/// <summary>
/// A mixer: groups in the order they were added, snapshots of their volumes, and exposed parameters.
/// A snapshot transition moves every group's volume (in decibels) and every snapshot-set parameter
/// linearly from where it stands to the target over the given seconds of real time (the host's audio advances
/// it at the end of every frame), so it also runs while game time is stopped. Every state is readable for tests.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> m_groups = [];
    private readonly List<AudioMixerSnapshot> m_snapshots = [];
    private readonly List<SnapshotTransition> m_transitions = [];
    private readonly Dictionary<AudioMixerGroup, float> m_volumes = [];
    private readonly Dictionary<AudioMixerGroup, float> m_fromVolumes = [];
    private readonly Dictionary<AudioMixerGroup, float> m_toVolumes = [];
    private readonly Dictionary<string, float> m_parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_overrides = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_fromParameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_toParameters = new(StringComparer.Ordinal);
    private float m_elapsed;
    private float m_duration;

    public AudioMixer(string name)
    {
        this.name = name;
    }

    public string name { get; }

    /// <summary>Every group, in the order added (a group's parent always comes before it).</summary>
    public IReadOnlyList<AudioMixerGroup> groups => m_groups;

    public IReadOnlyList<AudioMixerSnapshot> snapshots => m_snapshots;

    /// <summary>The snapshot last reached, or the first snapshot before any transition.</summary>
    public AudioMixerSnapshot? activeSnapshot { get; private set; }

    /// <summary>The snapshot being moved to, or the last one reached.</summary>
    public AudioMixerSnapshot? targetSnapshot { get; private set; }

    public bool isTransitioning => m_duration > 0f && m_elapsed < m_duration;

    /// <summary>0 at the start of the running transition, 1 when it has arrived (also when none runs).</summary>
    public float transitionProgress => isTransitioning ? m_elapsed / m_duration : 1f;

    /// <summary>Every transition asked for, in order.</summary>
    public IReadOnlyList<SnapshotTransition> transitionLog => m_transitions;

    /// <summary>Seconds of real time this mixer has advanced.</summary>
    public double clock { get; private set; }

    public static float DecibelsToGain(float decibels) => decibels <= -80f ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>Adds a group under parent (a top group when none).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.audioMixer != this)
        {
            throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        }

        var group = new AudioMixerGroup(this, groupName, parent);
        m_groups.Add(group);
        m_volumes[group] = activeSnapshot?.GetVolume(group) ?? 0f;
        return group;
    }

    /// <summary>Adds a snapshot; the first one added is where the mixer starts.</summary>
    public AudioMixerSnapshot AddSnapshot(string snapshotName)
    {
        var snapshot = new AudioMixerSnapshot(this, snapshotName);
        m_snapshots.Add(snapshot);
        if (activeSnapshot is null)
        {
            activeSnapshot = snapshot;
            targetSnapshot = snapshot;
        }

        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string snapshotName) => m_snapshots.Find(s => s.name == snapshotName);

    /// <summary>
    /// The groups whose path contains subPath as a whole path segment run ("Music" finds "Master/Music");
    /// an empty text finds every group.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath))
        {
            return [.. m_groups];
        }

        return [.. m_groups.Where(g => ("/" + g.path + "/").Contains("/" + subPath.Trim('/') + "/", StringComparison.Ordinal))];
    }

    /// <summary>Declares an exposed parameter with its value when no snapshot or override sets it.</summary>
    public void ExposeParameter(string exposedName, float defaultValue) => m_parameters[exposedName] = defaultValue;

    /// <summary>Overrides an exposed parameter until cleared; false for a name that is not exposed.</summary>
    public bool SetFloat(string exposedName, float value)
    {
        if (!m_parameters.ContainsKey(exposedName))
        {
            return false;
        }

        m_overrides[exposedName] = value;
        return true;
    }

    public bool GetFloat(string exposedName, out float value)
    {
        if (m_overrides.TryGetValue(exposedName, out value))
        {
            return true;
        }

        return m_parameters.TryGetValue(exposedName, out value);
    }

    /// <summary>Removes an override so the snapshots control the parameter again.</summary>
    public bool ClearFloat(string exposedName) => m_overrides.Remove(exposedName);

    public float GetGroupVolume(AudioMixerGroup group) => m_volumes.TryGetValue(group, out float db) ? db : 0f;

    /// <summary>
    /// Moves to a weighted blend of snapshots of this mixer over timeToReach seconds of real time
    /// (0 or less: at once). The snapshot with the largest weight becomes the target.
    /// </summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] targets, float[] weights, float timeToReach)
    {
        ArgumentNullException.ThrowIfNull(targets);
        ArgumentNullException.ThrowIfNull(weights);
        if (targets.Length == 0 || targets.Length != weights.Length)
        {
            throw new ArgumentException("One weight is needed for every snapshot.", nameof(weights));
        }

        float total = 0f;
        int strongest = 0;
        for (int i = 0; i < targets.Length; i++)
        {
            if (targets[i].audioMixer != this)
            {
                throw new ArgumentException("A snapshot belongs to another mixer.", nameof(targets));
            }

            float w = MathF.Max(0f, weights[i]);
            total += w;
            if (w > MathF.Max(0f, weights[strongest]))
            {
                strongest = i;
            }
        }

        m_fromVolumes.Clear();
        m_toVolumes.Clear();
        foreach (AudioMixerGroup group in m_groups)
        {
            m_fromVolumes[group] = GetGroupVolume(group);
            float db = 0f;
            for (int i = 0; i < targets.Length; i++)
            {
                db += targets[i].GetVolume(group) * (total > 0f ? MathF.Max(0f, weights[i]) / total : (i == strongest ? 1f : 0f));
            }

            m_toVolumes[group] = db;
        }

        m_fromParameters.Clear();
        m_toParameters.Clear();
        foreach (string parameter in m_parameters.Keys.ToList())
        {
            float value = 0f;
            float weightSum = 0f;
            for (int i = 0; i < targets.Length; i++)
            {
                if (targets[i].TryGetParameter(parameter, out float v))
                {
                    float w = total > 0f ? MathF.Max(0f, weights[i]) : (i == strongest ? 1f : 0f);
                    value += v * w;
                    weightSum += w;
                }
            }

            if (weightSum > 0f)
            {
                m_fromParameters[parameter] = m_parameters[parameter];
                m_toParameters[parameter] = value / weightSum;
            }
        }

        targetSnapshot = targets[strongest];
        m_transitions.Add(new SnapshotTransition(targetSnapshot, timeToReach, clock));
        m_elapsed = 0f;
        m_duration = float.IsFinite(timeToReach) && timeToReach > 0f ? timeToReach : 0f;
        Apply(m_duration > 0f ? 0f : 1f);
        if (m_duration <= 0f)
        {
            activeSnapshot = targetSnapshot;
        }
        else
        {
            AudioSystem.current?.Track(this);
        }
    }

    /// <summary>Advances the running transition by seconds of real time.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }

        clock += seconds;
        if (!isTransitioning)
        {
            return;
        }

        m_elapsed = MathF.Min(m_duration, m_elapsed + seconds);
        Apply(m_elapsed / m_duration);
        if (m_elapsed >= m_duration)
        {
            activeSnapshot = targetSnapshot;
        }
    }

    private void Apply(float t)
    {
        foreach ((AudioMixerGroup group, float to) in m_toVolumes)
        {
            m_volumes[group] = MathX.LerpUnclamped(m_fromVolumes[group], to, t);
        }

        foreach ((string parameter, float to) in m_toParameters)
        {
            m_parameters[parameter] = MathX.LerpUnclamped(m_fromParameters[parameter], to, t);
        }
    }
}
