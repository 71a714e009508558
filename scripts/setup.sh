# Shared set-up for ./play and ./test: installs what a fresh Debian machine lacks (g++ and libnoise-dev
# for the noise shim, which the project build compiles).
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

setup_all() {
  install_missing_packages || { echo "Could not install the Debian packages." >&2; return 1; }
  require_dotnet || return 1
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
}

# True when the stamp (written after a good build) and the program exist and no source or project
# file under src/, nor a project-wide props file, is newer than the stamp.
build_is_current() {
  local stamp="$1" program="$2"
  [ -f "$stamp" ] && [ -f "$program" ] || return 1
  local newer
  newer=$(find src Directory.Build.props Directory.Packages.props \
    \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)
  [ -z "$newer" ]
}
