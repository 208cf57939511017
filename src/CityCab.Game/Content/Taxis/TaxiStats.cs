namespace CityCab.Game.Content.Taxis;

/// <summary>
/// The figures a taxi model is sold on in the garage: its name, top speed ("KM", km/h), engine
/// torque (newton-metres) and weight (kilograms). They are the values the template's vehicle is
/// tuned with, so what the garage shows is what the taxi does.
/// </summary>
public sealed record TaxiStats(string name, int topSpeedKmh, int torqueNm, int weightKg);
