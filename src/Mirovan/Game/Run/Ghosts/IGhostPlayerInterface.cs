using Mirovan.Engine.Math;

namespace Mirovan.Game.Run;

/// <summary>The controller that moves a ghost: it shows the poses and events of the recording and sets the playback's pace.</summary>
public interface IGhostPlayerInterface
{
    /// <summary>The pose to show now.</summary>
    void SetRecordData(Vector3 position, Quaternion rotation);

    void TriggerEvent(int recordedEvent);

    /// <summary>The recording is over.</summary>
    void Finish();

    /// <summary>Playback advances only while true.</summary>
    bool IsMoving();

    /// <summary>The speed factor while rubber banding is on.</summary>
    float RubberbandingValue();
}
