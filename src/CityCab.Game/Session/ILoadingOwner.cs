using CityCab.Platform.Vehicles;

namespace CityCab.Game.Session;

/// <summary>What a <see cref="LoadingSequence"/> asks of the component it runs for.</summary>
internal interface ILoadingOwner
{
    /// <summary>Read after each step's fill: true ends the sequence at once, without <see cref="Filled"/>.</summary>
    bool halted { get; }

    /// <summary>Called once when the bar is full, after its frame is hidden; <paramref name="camera"/> is the follow camera, if any.</summary>
    void Filled(VehicleCamera? camera);
}
