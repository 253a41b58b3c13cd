using LumenTide.Platform.Cameras;

namespace LumenTide.CameraLogic;

/// <summary>One virtual camera of the rig and the role it plays.</summary>
public sealed record CameraVariant(CameraTypes type, VirtualCamera virtualCamera);
