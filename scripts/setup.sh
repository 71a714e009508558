# Shared set-up for ./play and ./test: installs what a fresh Debian machine lacks, then builds.
# Sourced, not run.

need_packages=(libpotrace0 libnoise0 libnoise-dev g++ xvfb xauth)

install_missing_packages() {
  local missing=()
  for p in "${need_packages[@]}"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  echo "Installing Debian packages: ${missing[*]}"
  local sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq || return 1
  DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" || return 1
}

require_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET SDK 10 is needed (https://dot.net); dotnet is not on PATH." >&2
    return 1
  fi
}

# The coherent-noise shim is compiled here so that the managed build can copy it next to the program.
build_native() {
  local src=src/Parafab/native out=.build/native
  mkdir -p "$out"
  shopt -s nullglob
  local files=("$src"/*.cpp)
  shopt -u nullglob
  [ ${#files[@]} -eq 0 ] && return 0
  local lib="$out/libpfnoise.so"
  if [ ! -f "$lib" ] || [ -n "$(find "$src" -newer "$lib" -name '*.cpp' -o -newer "$lib" -name '*.h' 2>/dev/null)" ]; then
    echo "Compiling the noise shim"
    g++ -O2 -shared -fPIC -std=c++17 -I/usr/include/libnoise -o "$lib" "${files[@]}" -lnoise || return 1
  fi
}

setup_all() {
  install_missing_packages || { echo "Could not install the Debian packages." >&2; return 1; }
  require_dotnet || return 1
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
  build_native || { echo "Could not compile the native shim." >&2; return 1; }
}
