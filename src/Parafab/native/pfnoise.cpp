// C-ABI shim over libnoise's Perlin module. libnoise's setters are inline in its header and its
// shared library exports little more than the constructor and GetValue, so the module is set up
// here and evaluated for a whole batch per call. No C++ exception may leave this file: one that
// unwinds into .NET ends the process.
#include <libnoise/noise.h>

#include <cmath>
#include <cstdint>

#define PF_EXPORT extern "C" __attribute__((visibility("default")))

namespace {

// Mirrors the managed settings record field for field.
struct PerlinSettings {
    double frequency;
    double lacunarity;
    double persistence;
    int32_t octaves;
    int32_t seed;
    int32_t quality;
};

enum Status : int32_t {
    StatusOk = 0,
    StatusInvalidParameter = 1,
    StatusFailed = 2,
};

inline double finiteOrZero(double v) { return std::isfinite(v) ? v : 0.0; }

}  // namespace

// Evaluates n points given as x, y, z triples into values[0..n); on a non-zero status the values are unspecified.
PF_EXPORT int32_t pfnoise_perlin(const PerlinSettings* settings, const double* xyz, double* values, int32_t n) {
    if (settings == nullptr || n < 0 || (n > 0 && (xyz == nullptr || values == nullptr)))
        return StatusInvalidParameter;
    // libnoise throws outside these ranges, and an unknown quality would read unset interpolants.
    if (settings->octaves < 1 || settings->octaves > noise::module::PERLIN_MAX_OCTAVE)
        return StatusInvalidParameter;
    if (settings->quality < noise::QUALITY_FAST || settings->quality > noise::QUALITY_BEST)
        return StatusInvalidParameter;
    try {
        noise::module::Perlin perlin;
        perlin.SetFrequency(settings->frequency);
        perlin.SetLacunarity(settings->lacunarity);
        perlin.SetPersistence(settings->persistence);
        perlin.SetOctaveCount(settings->octaves);
        perlin.SetSeed(settings->seed);
        perlin.SetNoiseQuality(static_cast<noise::NoiseQuality>(settings->quality));
        for (int32_t i = 0; i < n; i++) {
            const double* p = xyz + 3 * static_cast<int64_t>(i);
            values[i] = perlin.GetValue(finiteOrZero(p[0]), finiteOrZero(p[1]), finiteOrZero(p[2]));
        }
        return StatusOk;
    } catch (const noise::ExceptionInvalidParam&) {
        return StatusInvalidParameter;
    } catch (...) {
        return StatusFailed;
    }
}
