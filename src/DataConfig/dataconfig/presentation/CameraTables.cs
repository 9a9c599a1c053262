/*
 * Row types for the camera tables, where each struct is one row and each property one column as
 * stored. CameraRules.RowsForMap fetches the main and locked rows by map id, and FeatureRow
 * fetches the close-up row by scene and model; both retry with a default id when the first lookup
 * gives an invalid row. Stored numbers are whole, so a reader has to scale them, and the scale
 * depends on the column. The helpers in CameraRules hold the hundredths conversions, the tween
 * switch rule and the close-up distance limits, so a change of unit or column type here must be
 * matched there.
 */
namespace dataconfig;

/// <summary>
/// The main camera's settings for a map ("dataconfig_cameraconfig"), looked up by "id". Distances in hundredths;
/// preset angles and distances read through <see cref="CameraRules.Preset"/>.
/// </summary>
[ConfigTable]
public partial struct cameraConfig
{
    /// <summary>
    /// RowsForMap asks for the map's id first and the default id second. The whole row is replaced,
    /// so a map with its own row takes no single column from the default row.
    /// </summary>
    public partial uint id { get; }
    public partial uint zoomSpeed { get; }
    public partial uint fov { get; }
    public partial int fixationPointDeviation { get; }
    public partial uint battleToDistance { get; }
    public partial int fightRePitchAngle { get; }
    public partial uint isSmoothChange { get; }
    public partial int pitchAngleSD { get; }
    public partial int yawAngleSD { get; }
    public partial uint distanceSD { get; }
    public partial int pitchAngleTD { get; }
    public partial int yawAngleTD { get; }
    public partial uint distanceTD { get; }
    public partial uint autoFightDelay { get; }
    public partial uint isAutoMoveReYawAngle { get; }
    public partial uint autoMoveToDistance { get; }
    public partial int autoMoveRePitchAngle { get; }
    public partial uint autoFastMoveToDistance { get; }
    public partial int autoFastMoveRePitchAngle { get; }
    public partial uint autoMoveDelay { get; }
    public partial uint autoMoveDurationTime { get; }
    public partial uint autoMoveSpeed { get; }
    public partial uint autoMoveSpeed3D { get; }
    public partial int autoMoveAngle { get; }
    public partial uint autoMoveHeartbeat { get; }
    public partial uint isTargetFocus { get; }
    public partial uint targetFocusType { get; }
    public partial uint horizontalFocusAngle { get; }
    public partial int minPitchAngle { get; }
    public partial int maxPitchAngle { get; }
    public partial uint focusSpeed { get; }
    public partial uint autoLockDistance { get; }
    public partial uint minDistance { get; }
    public partial uint countDown { get; }
    public partial uint maxDistance { get; }
    public partial uint isUseFeature { get; }
    public partial uint autoFocusAngle { get; }
    public partial uint autoFocusHorizontalAngle { get; }
    public partial uint AutoFocusSpeed { get; }
    public partial uint noAutoFocusDistance { get; }
    public partial UInt32Array noAutoFocusCameraParam { get; }
    /// <summary>
    /// Read it through CameraRules.IsNeedTs, which returns this value only while distancePreSp is
    /// 0.
    /// </summary>
    public partial uint isNeedTs { get; }
    /// <summary>
    /// Signed, so an angle can be negative. Preset divides as integers and drops the fraction
    /// towards zero: 4550 gives 45, -4550 gives -45 and 99 gives 0, while a stored 1 stays 1.
    /// </summary>
    public partial int pitchAnglePre1 { get; }
    public partial int yawAnglePre1 { get; }
    public partial uint distancePre1 { get; }
    public partial int pitchAnglePre2 { get; }
    public partial int yawAnglePre2 { get; }
    public partial uint distancePre2 { get; }
    public partial int pitchAnglePre3 { get; }
    public partial int yawAnglePre3 { get; }
    public partial uint distancePre3 { get; }
    public partial int pitchAnglePreSp { get; }
    public partial int yawAnglePreSp { get; }
    /// <summary>
    /// Any value but 0 also forces the tween switch off: with 800 here and isNeedTs at 1, IsNeedTs
    /// returns 0.
    /// </summary>
    public partial uint distancePreSp { get; }
}

/// <summary>
/// The locked-view camera settings for a map ("dataconfig_cameraconfigvietnam"), looked up by "id"; only <c>id</c>
/// and the <c>...Lock</c> columns are read here.
/// </summary>
[ConfigTable]
public partial struct cameraConfigVietnam
{
    /// <summary>
    /// Looked up apart from cameraConfig, so a map can have its own main row and still get the
    /// default locked row, or the reverse.
    /// </summary>
    public partial uint id { get; }
    public partial uint zoomSpeed { get; }
    public partial uint fov { get; }
    public partial int fixationPointDeviation { get; }
    public partial uint battleToDistance { get; }
    public partial int fightRePitchAngle { get; }
    public partial uint isSmoothChange { get; }
    public partial int pitchAngleSD { get; }
    public partial int yawAngleSD { get; }
    public partial uint distanceSD { get; }
    public partial int pitchAngleTD { get; }
    public partial int yawAngleTD { get; }
    public partial uint distanceTD { get; }
    public partial uint autoFightDelay { get; }
    public partial uint isAutoMoveReYawAngle { get; }
    public partial uint autoMoveToDistance { get; }
    public partial int autoMoveRePitchAngle { get; }
    public partial uint autoMoveDelay { get; }
    public partial uint autoMoveDurationTime { get; }
    public partial uint autoMoveSpeed { get; }
    public partial uint autoMoveSpeed3D { get; }
    public partial int autoMoveAngle { get; }
    public partial uint autoMoveHeartbeat { get; }
    public partial uint isTargetFocus { get; }
    public partial uint targetFocusType { get; }
    public partial uint horizontalFocusAngle { get; }
    public partial int minPitchAngle { get; }
    public partial int maxPitchAngle { get; }
    public partial uint focusSpeed { get; }
    public partial uint autoLockDistance { get; }
    public partial uint minDistance { get; }
    public partial uint countDown { get; }
    public partial uint maxDistance { get; }
    public partial uint isUseFeature { get; }
    public partial uint autoFocusAngle { get; }
    public partial uint autoFocusHorizontalAngle { get; }
    public partial uint AutoFocusSpeed { get; }
    public partial uint noAutoFocusDistance { get; }
    public partial UInt32Array noAutoFocusCameraParam { get; }
    /// <summary>
    /// CameraRules.IsNeedTs takes a cameraConfig row, so this column has no part in its result.
    /// </summary>
    public partial uint isNeedTs { get; }
    public partial int fixationPointDeviationLock { get; }
    public partial uint fovLock { get; }
    public partial int pitchAngleLock { get; }
    public partial int yawAngleLock { get; }
    public partial uint distanceLock { get; }
}

/// <summary>
/// The close-up camera's settings for a scene and hero model ("dataconfig_featurepersoncamera"). Distances and
/// speeds in hundredths, the last two in thousandths.
/// </summary>
[ConfigTable(Grouped = true)]
public partial struct featurePersonCamera
{
    /// <summary>
    /// The scene half of the key. When no row fits the scene and model, FeatureRow swaps only this
    /// half for the default id.
    /// </summary>
    public partial uint id { get; }
    /// <summary>
    /// The model half of the key, kept in the retry, so a default row serves only the model it
    /// names.
    /// </summary>
    public partial uint modelID { get; }
    public partial uint weaponType { get; }
    public partial uint offsetValue { get; }
    public partial uint minDistance { get; }
    /// <summary>
    /// FeatureDistance scales this and both limits before comparing, testing the lower limit first:
    /// 250 with limits 300 and 600 gives 3, and 700 gives 6.
    /// </summary>
    public partial uint distance { get; }
    public partial uint maxDistance { get; }
    public partial uint moveSpeed { get; }
    public partial uint zoomSpeed { get; }
    public partial uint fov { get; }
    /// <summary>
    /// In thousandths, so CameraRules.Hundredths would return ten times the value: a stored 250
    /// means 0.25, not 2.5.
    /// </summary>
    public partial uint noMovingXMaxSpeed { get; }
    public partial uint smoothTime { get; }
}

/// <summary>Objects listed by name for the locked view ("dataconfig_colliderenable_lockview"), read by the scripts.</summary>
[ConfigTable]
public partial struct colliderEnable_lockView
{
    public partial uint id { get; }
    public partial string templateName { get; }
}
